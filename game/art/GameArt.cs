using Tessel.Assets;
using System.Runtime.CompilerServices;
using Tessel.Animation;
using Tessel.Rendering;

namespace Wormfeed.Game.Art;

/// <summary>
/// Registers the game's own art with the engine when this assembly is first used (the content
/// loader also runs it when it looks here for types): models, sprites, sounds, animator rules and
/// the material float names the game's components write.
/// </summary>
internal static class GameArt
{
#pragma warning disable CA2255 // content may name this art before any game type has been touched
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Makers<Model>.Register("human", static n => Models.Human(1f, 1f, n));
        Makers<Model>.Register("human-speedy", static n => Models.Human(0.78f, 1.04f, n));
        Makers<Model>.Register("human-fatty", static n => Models.Human(1.5f, 0.96f, n));
        Makers<Model>.Register("player", static n => Models.Human(1.1f, 1.1f, n, coarseBelow: 60f));
        Makers<Model>.Register("worm", static n => Models.Worm(n));
        Makers<Model>.Register("coin", static n => Models.Coin(n));
        Makers<Model>.Register("gate", static n => Models.Gate(n));
        Makers<Model>.Register("bar", static n => Models.Bar(n));
        Makers<Model>.Register("chest", static n => Models.Chest(n));
        Makers<Model>.Register("pad", static n => Models.Pad(n));
        Makers<Model>.Register("glove", static n => Models.Glove(n));
        GameSprites.Register();
        GameSounds.Register();
        AnimatorControllers.Register();
        Material.AddAlias("Blink_Activation_Ref", Material.BlinkProperty);
        Material.AddAlias("Struggling_Color_Activation_Ref", Material.FlashProperty);
        // The gauge float counts down from its empty value to 0 at full charge.
        Material.AddAlias("Fill_Value_Ref", Material.FillProperty, countsDown: true);
    }
}
