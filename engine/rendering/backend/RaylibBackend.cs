using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Tessel.Core.Color;
using Tessel.Core;

namespace Tessel.Rendering.Backend;

/// <summary>
/// Draws a frame's queue with Raylib's GL layer: one vertex array per mesh (uploaded on first
/// draw, indices reversed because the left-handed projection mirrors the winding), one dynamic
/// instance buffer that every batch draws from with a single instanced call, and soft discs.
/// Must run on the window's thread between the begin and end of the 3-D pass.
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend
{
    private sealed class GpuMesh
    {
        public uint Vao, PosVbo, UvVbo, NrmVbo, ColVbo, Ebo;
        public int IndexCount;
        public Vector2 FillRange;
        /// <summary>Every triangle has one normal (its three vertex normals agree): lit per triangle.</summary>
        public bool Faceted;
    }

    /// <summary>A compiled variant of the mesh shader and its uniform slots.</summary>
    private sealed class MeshProgram
    {
        public Shader Shader;
        public int ViewProj, FillRange, LightDir, LightColor, Sky, Ground, CamPos, FogColor, Fog, FogCenter, Texture;
    }

    // Untextured meshes (nearly all) use a variant without the sampler: software GL filters a
    // texture for every pixel even when it is a 1x1 white one.
    private readonly MeshProgram _plain, _faceted, _textured;
    /// <summary>
    /// Hand the queued draws to the GL after about this many triangles (0: only at the swap).
    /// Software GL bins triangles on this thread and rasterises a batch of them only once it is
    /// handed over, so without this its raster threads sit idle until the swap and then do the
    /// whole frame while this thread waits; handed over in parts, they draw the crowd's first
    /// rows while this thread bins the next.
    /// </summary>
    public int FlushTriangles = DefaultFlushTriangles;
    public const int DefaultFlushTriangles = 10_000;
    private int _sinceFlush;
    /// <summary>Light faceted meshes per triangle (the benches turn it off to compare).</summary>
    public bool UseFaceted = true;
    /// <summary>
    /// Draw untextured opaque meshes without blending: their alpha is 1, and software GL would
    /// still read and mix every covered pixel (the benches turn it off to compare).
    /// </summary>
    public bool OpaqueUnblended = true;
    private bool _blendOff;
    private MeshProgram _bound;
    private Shader _sprite;
    private int _sViewProj, _sCamRight, _sCamUp;
    private readonly List<Texture> _textures = new();
    private RenderSystem? _system;
    // A ring of instance buffers, one per frame in flight, each filled by a single upload before
    // any draw: writing into a buffer that queued draws still read makes software GL wait for them.
    private const int Ring = 3;
    private readonly uint[] _instanceVbos = new uint[Ring];
    private readonly int[] _instanceCapacities = new int[Ring];
    private int _ringSlot;
    private uint _instanceVbo;
    private MeshInstance[] _staging = new MeshInstance[1024];
    private uint _spriteVbo;
    private int _spriteCapacity;
    private GpuMesh? _quad;
    private readonly List<Mesh> _uploaded = new();
    private bool _released;
    // Big meshes drawn last need ties at equal depth to go to what was drawn first.
    public bool CanDrawBigLast { get; } = GlCalls.Available;

    public RaylibBackend()
    {
        _plain = LoadMeshProgram(textured: false);
        _faceted = LoadMeshProgram(textured: false, faceted: true);
        _textured = LoadMeshProgram(textured: true);
        _bound = _plain;
        _sprite = Raylib.LoadShaderFromMemory(ShaderSources.SpriteVertex, ShaderSources.SpriteFragment);
        if (_plain.Shader.Id == 0 || _faceted.Shader.Id == 0 || _textured.Shader.Id == 0 || _sprite.Id == 0 || _sprite.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The world shaders did not compile (see the GL log above).");
        _sViewProj = Raylib.GetShaderLocation(_sprite, "uViewProj");
        _sCamRight = Raylib.GetShaderLocation(_sprite, "uCamRight");
        _sCamUp = Raylib.GetShaderLocation(_sprite, "uCamUp");
    }

    private static MeshProgram LoadMeshProgram(bool textured, bool faceted = false)
    {
        // Untextured meshes take the flash and blink mixed per vertex; textured ones mix them after the texture.
        bool folded = !textured;
        var sh = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex(folded, faceted), ShaderSources.MeshFragment(textured, folded, faceted));
        // Raylib hands back its default shader when ours fails to compile.
        if (sh.Id == Rlgl.GetShaderIdDefault()) sh.Id = 0;
        return new MeshProgram
        {
            Shader = sh,
            ViewProj = Raylib.GetShaderLocation(sh, "uViewProj"),
            FillRange = Raylib.GetShaderLocation(sh, "uFillRange"),
            LightDir = Raylib.GetShaderLocation(sh, "uLightDir"),
            LightColor = Raylib.GetShaderLocation(sh, "uLightColor"),
            Sky = Raylib.GetShaderLocation(sh, "uSky"),
            Ground = Raylib.GetShaderLocation(sh, "uGround"),
            CamPos = Raylib.GetShaderLocation(sh, "uCamPos"),
            FogColor = Raylib.GetShaderLocation(sh, "uFogColor"),
            Fog = Raylib.GetShaderLocation(sh, "uFog"),
            FogCenter = Raylib.GetShaderLocation(sh, "uFogCenter"),
            Texture = textured ? Raylib.GetShaderLocation(sh, "texture0") : -1,
        };
    }

    private static void SetFrameUniforms(MeshProgram m, in Matrix4x4 vp, Vector3 lightDir, Vector3 lightCol, Vector3 sky, Vector3 ground, Vector3 camPos, Vector3 fog, Vector2 fogRange, Vector3 focus)
    {
        Rlgl.EnableShader(m.Shader.Id);
        Rlgl.SetUniformMatrix(m.ViewProj, vp);
        SetVec3(m.LightDir, lightDir);
        SetVec3(m.LightColor, lightCol);
        SetVec3(m.Sky, sky);
        SetVec3(m.Ground, ground);
        SetVec3(m.CamPos, camPos);
        SetVec3(m.FogColor, fog);
        SetVec2(m.Fog, fogRange);
        SetVec3(m.FogCenter, focus);
    }

    public void Draw(RenderSystem system, Camera camera, RenderQueue queue)
    {
        if (_released) return;
        _system = system;
        Rlgl.DrawRenderBatchActive();
        var vp = camera.ViewProjection;
        var camPos = camera.Transform.Position;

        // Light and ambient from the scene's light (or a soft default from above and behind).
        var light = system.MainLight;
        Vector3 lightDir; Vector3 lightCol, sky, ground;
        if (light != null)
        {
            lightDir = VMath.Normalized(light.Direction);
            lightCol = Rgb(light.Color) * light.Intensity;
            sky = Rgb(light.AmbientSky) * light.AmbientIntensity;
            ground = Rgb(light.AmbientGround) * light.AmbientIntensity;
        }
        else
        {
            lightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
            lightCol = new Vector3(1f, 0.96f, 0.88f) * 0.78f;
            sky = new Vector3(0.72f, 0.83f, 0.94f) * 0.46f;
            ground = new Vector3(0.6f, 0.56f, 0.52f) * 0.46f;
        }
        var fogC = camera.FogColor.A > 0 ? camera.FogColor : camera.ClearColor;

        var focus = camera.FocusPoint;
        float reach = Vector3.Distance(camPos, focus);
        var fogRange = new Vector2(camera.FogStart * reach, camera.FogEnd * reach);
        SetFrameUniforms(_textured, vp, lightDir, lightCol, sky, ground, camPos, Rgb(fogC), fogRange, focus);
        SetFrameUniforms(_faceted, vp, lightDir, lightCol, sky, ground, camPos, Rgb(fogC), fogRange, focus);
        SetFrameUniforms(_plain, vp, lightDir, lightCol, sky, ground, camPos, Rgb(fogC), fogRange, focus);
        _bound = _plain;
        _sinceFlush = 0;

        // Opaque batches: all instances in one upload, then one instanced draw per mesh.
        var batches = queue.Batches;
        int total = 0;
        for (int i = 0; i < batches.Count; i++) total += batches[i].Count;
        total += queue.LateCount + queue.TransparentCount;
        // Sized for every enabled renderer at once, so it grows when a crowd comes into play, not as it comes into view.
        if (_staging.Length < total) _staging = new MeshInstance[NextPow2(Math.Max(total, queue.ReservedInstances + queue.LateCount + queue.TransparentCount))];
        int n = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // In the batch's drawing order (nearest first when sorted).
            var order = b.Order;
            for (int k = 0; k < b.Count; k++) _staging[n++] = b.Items[order[k]];
        }
        var late = queue.Late;
        for (int i = 0; i < queue.LateCount; i++) _staging[n++] = late[i].Instance;
        var items = queue.Transparent;
        for (int i = 0; i < queue.TransparentCount; i++) _staging[n++] = items[i].Instance;
        _ringSlot = (_ringSlot + 1) % Ring;
        EnsureInstanceCapacity(total);
        if (total > 0)
            fixed (MeshInstance* p = _staging)
                Rlgl.UpdateVertexBuffer(_instanceVbo, p, total * sizeof(MeshInstance), 0);
        int offset = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var gm = Upload(b.Mesh);
            Bind(b.Texture, gm);
            DrawInstanced(gm, offset, b.Count);
            offset += b.Count;
            _sinceFlush += gm.IndexCount / 3 * b.Count;
            if (FlushTriangles > 0 && _sinceFlush >= FlushTriangles) { GlCalls.Flush(); _sinceFlush = 0; }
        }
        // Big opaque meshes after the rest, failing the depth test where something already stands.
        if (queue.LateCount > 0)
        {
            GlCalls.DepthLess();
            for (int i = 0; i < queue.LateCount; i++)
            {
                var gm = Upload(late[i].Mesh);
                Bind(late[i].Texture, gm);
                DrawInstanced(gm, offset, 1);
                offset++;
            }
            GlCalls.DepthLessOrEqual();
        }

        // Soft discs on the ground (blob shadows) darken what is under them.
        SetBlend(true);
        DrawSprites(queue, vp, camera, billboards: false);

        // See-through meshes, back to front, without writing depth.
        if (queue.TransparentCount > 0)
        {
            Rlgl.EnableShader(_bound.Shader.Id);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < queue.TransparentCount; i++)
            {
                var gm = Upload(items[i].Mesh);
                Bind(items[i].Texture, gm, opaque: false);
                DrawInstanced(gm, offset, 1);
                offset++;
            }
            Rlgl.EnableDepthMask();
        }

        DrawSprites(queue, vp, camera, billboards: true);

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    private void Bind(Texture? t, GpuMesh mesh, bool opaque = true)
    {
        uint texId = t != null && Load(t) is Texture2D tex ? tex.Id : 0;
        var program = texId != 0 ? _textured : mesh.Faceted && UseFaceted ? _faceted : _plain;
        if (program != _bound)
        {
            _bound = program;
            Rlgl.EnableShader(program.Shader.Id);
        }
        // Textures may carry alpha cut-outs: they keep blending.
        SetBlend(!opaque || program == _textured || !OpaqueUnblended);
        if (program != _textured) return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texId);
        int unit = 0;
        Rlgl.SetUniform(program.Texture, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    private void SetBlend(bool on)
    {
        if (_blendOff != on) return;
        _blendOff = !on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private Texture2D? Load(Texture t)
    {
        if (t.Gpu is Texture2D loaded) return loaded;
        if (t.Failed) return null;
        Texture2D tex = default;
        if (t.Pixels != null)
            fixed (Color32* px = t.Pixels)
            {
                var img = new Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        else if (t.Path != null && File.Exists(t.Path)) tex = Raylib.LoadTexture(t.Path);
        if (tex.Id == 0)
        {
            t.Failed = true;
            _system?.Host.Log.Warning($"Texture '{t.Path ?? t.Name}' could not be loaded; drawing without it.");
            return null;
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        t.Gpu = tex;
        _textures.Add(t);
        return tex;
    }

    private void DrawInstanced(GpuMesh gm, int first, int count)
    {
        Rlgl.EnableVertexArray(gm.Vao);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        int stride = sizeof(MeshInstance);
        int baseOff = first * stride;
        for (uint k = 0; k < 8; k++)
        {
            Rlgl.SetVertexAttribute(4 + k, 4, Rlgl.FLOAT, false, stride, baseOff + (int)k * 16);
            Rlgl.EnableVertexAttribute(4 + k);
            Rlgl.SetVertexAttributeDivisor(4 + k, 1);
        }
        SetVec2(_bound.FillRange, gm.FillRange);
        Rlgl.DrawVertexArrayElementsInstanced(0, gm.IndexCount, null, count);
    }

    private void DrawSprites(RenderQueue queue, Matrix4x4 vp, Camera camera, bool billboards)
    {
        int n = 0;
        var sprites = queue.Sprites;
        for (int i = 0; i < queue.SpriteCount; i++) if ((sprites[i].Params.X > 0.5f) == billboards) n++;
        if (n == 0) return;
        if (n > _spriteCapacity || _spriteVbo == 0)
        {
            if (_spriteVbo != 0) Rlgl.UnloadVertexBuffer(_spriteVbo);
            _spriteCapacity = Math.Max(256, NextPow2(n));
            _spriteVbo = Rlgl.LoadVertexBuffer(null, _spriteCapacity * sizeof(SpriteInstance), true);
        }
        // Upload the matching sprites contiguously; the two kinds are drawn in separate passes.
        int written = 0;
        fixed (SpriteInstance* p = sprites)
        {
            int runStart = -1;
            for (int i = 0; i <= queue.SpriteCount; i++)
            {
                bool match = i < queue.SpriteCount && (sprites[i].Params.X > 0.5f) == billboards;
                if (match && runStart < 0) runStart = i;
                if (!match && runStart >= 0)
                {
                    int len = i - runStart;
                    Rlgl.UpdateVertexBuffer(_spriteVbo, p + runStart, len * sizeof(SpriteInstance), written * sizeof(SpriteInstance));
                    written += len;
                    runStart = -1;
                }
            }
        }
        var quad = _quad ??= UploadQuad();
        Rlgl.EnableShader(_sprite.Id);
        Rlgl.SetUniformMatrix(_sViewProj, vp);
        SetVec3(_sCamRight, camera.Transform.Right);
        SetVec3(_sCamUp, camera.Transform.Up);
        Rlgl.DisableDepthMask();
        Rlgl.EnableVertexArray(quad.Vao);
        Rlgl.EnableVertexBuffer(_spriteVbo);
        int stride = sizeof(SpriteInstance);
        for (uint k = 0; k < 3; k++)
        {
            Rlgl.SetVertexAttribute(4 + k, 4, Rlgl.FLOAT, false, stride, (int)k * 16);
            Rlgl.EnableVertexAttribute(4 + k);
            Rlgl.SetVertexAttributeDivisor(4 + k, 1);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawVertexArrayElementsInstanced(0, quad.IndexCount, null, n);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(_bound.Shader.Id);
    }

    private void EnsureInstanceCapacity(int count)
    {
        int k = _ringSlot;
        if (count > _instanceCapacities[k] || _instanceVbos[k] == 0)
        {
            if (_instanceVbos[k] != 0) Rlgl.UnloadVertexBuffer(_instanceVbos[k]);
            _instanceCapacities[k] = Math.Max(1024, NextPow2(count));
            _instanceVbos[k] = Rlgl.LoadVertexBuffer(null, _instanceCapacities[k] * sizeof(MeshInstance), true);
        }
        _instanceVbo = _instanceVbos[k];
    }

    private static int NextPow2(int n) { int p = 1; while (p < n) p <<= 1; return p; }

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.Gpu is GpuMesh g) return g;
        var gm = new GpuMesh { IndexCount = mesh.Indices.Length, Faceted = IsFaceted(mesh) };
        float sizeX = mesh.BoundsMax.X - mesh.BoundsMin.X;
        gm.FillRange = new Vector2(mesh.BoundsMin.X, sizeX > 1e-6f ? 1f / sizeX : 0f);
        // The projection keeps the left-handed image, which turns outward triangles clockwise on screen.
        var idx = new ushort[mesh.Indices.Length];
        for (int i = 0; i < idx.Length; i += 3)
        {
            idx[i] = mesh.Indices[i];
            idx[i + 1] = mesh.Indices[i + 2];
            idx[i + 2] = mesh.Indices[i + 1];
        }
        gm.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gm.Vao);
        fixed (Vector3* p = mesh.Positions) gm.PosVbo = Rlgl.LoadVertexBuffer(p, mesh.Positions.Length * 12, false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = mesh.TexCoords) gm.UvVbo = Rlgl.LoadVertexBuffer(p, mesh.TexCoords.Length * 8, false);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = mesh.Normals) gm.NrmVbo = Rlgl.LoadVertexBuffer(p, mesh.Normals.Length * 12, false);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (Color32* p = mesh.Colors) gm.ColVbo = Rlgl.LoadVertexBuffer(p, mesh.Colors.Length * 4, false);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = idx) gm.Ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
        Rlgl.DisableVertexArray();
        mesh.Gpu = gm;
        _uploaded.Add(mesh);
        return gm;
    }

    internal static bool IsFaceted(Mesh mesh)
    {
        var n = mesh.Normals;
        var idx = mesh.Indices;
        if (idx.Length == 0) return false;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = n[idx[i]];
            if (Vector3.DistanceSquared(a, n[idx[i + 1]]) > 1e-10f || Vector3.DistanceSquared(a, n[idx[i + 2]]) > 1e-10f) return false;
        }
        return true;
    }

    private GpuMesh UploadQuad()
    {
        var q = new Mesh("sprite-quad",
            new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            new[] { Color32.Tinted, Color32.Tinted, Color32.Tinted, Color32.Tinted },
            new ushort[] { 0, 1, 2, 0, 2, 3 });
        return Upload(q);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void SetVec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);

    public void Release()
    {
        if (_released) return;
        _released = true;
        foreach (var m in _uploaded)
        {
            if (m.Gpu is not GpuMesh g) continue;
            m.Gpu = null;
            Rlgl.UnloadVertexBuffer(g.PosVbo); Rlgl.UnloadVertexBuffer(g.UvVbo); Rlgl.UnloadVertexBuffer(g.NrmVbo);
            Rlgl.UnloadVertexBuffer(g.ColVbo); Rlgl.UnloadVertexBuffer(g.Ebo);
            Rlgl.UnloadVertexArray(g.Vao);
        }
        _uploaded.Clear();
        foreach (var t in _textures)
            if (t.Gpu is Texture2D tex) { Raylib.UnloadTexture(tex); t.Gpu = null; }
        _textures.Clear();
        foreach (var v in _instanceVbos) if (v != 0) Rlgl.UnloadVertexBuffer(v);
        if (_spriteVbo != 0) Rlgl.UnloadVertexBuffer(_spriteVbo);
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_faceted.Shader);
        Raylib.UnloadShader(_textured.Shader);
        Raylib.UnloadShader(_sprite);
    }
}
