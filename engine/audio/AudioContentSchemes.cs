using System.Runtime.CompilerServices;
using Tessel.Assets;
using Tessel.Core;

namespace Tessel.Audio;

/// <summary>
/// Content may name clips as "sound:pop": a file content/sounds/pop.wav (or .ogg, .mp3) when
/// there is one, else a clip of that name the audio system knows (see <see cref="AudioSystem.Clip"/>).
/// </summary>
internal static class AudioContentSchemes
{
    private static readonly string[] Extensions = { ".wav", ".ogg", ".mp3" };

#pragma warning disable CA2255 // the engine owns its content schemes; they must exist before any content loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
        => ContentLoader.RegisterScheme("sound", static (name, type) =>
        {
            if (!type.IsAssignableFrom(typeof(AudioClip))) throw new InvalidOperationException($"\"sound:{name}\" is an audio clip; the field needs {type.Name}");
            var host = Host.Current;
            var audio = host.GetSystem<AudioSystem>();
            if (audio.TryGetRegistered(name, out var known)) return known;
            string? root = null;
            try { root = host.Content.Root; } catch (ContentException) { }
            if (root != null)
                foreach (var ext in Extensions)
                {
                    var path = Path.Combine(root, "sounds", name + ext);
                    if (File.Exists(path)) { var clip = AudioClip.FromFile(path, name); audio.Register(clip); return clip; }
                }
            return audio.HasClip(name) ? audio.Clip(name) : null;
        });
}
