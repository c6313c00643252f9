using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws cameras and blits on the GPU through rlgl's batch: the view and projection of the camera, world
/// vertices made on the CPU, one batch per run of renderers that share material and texture, each flushed
/// before the next material's uniforms are set. Meshes write depth and cull back faces; sprites, lines and
/// trails test depth without writing it and show both sides. Blits draw a unit square over the whole
/// destination with blending off.
/// </summary>
internal sealed unsafe class CameraDrawer : IDisposable
{
    private const int RlLines = 0x0001, RlTriangles = 0x0004, RlQuads = 0x0007;
    private const int CullFaceFront = 0, CullFaceBack = 1;

    private readonly TextureCache _textures;
    private readonly GpuTargets _targets;
    private readonly ShaderPrograms _programs;
    private readonly Func<Texture, uint> _textureId;
    private readonly List<Vector3> _linePoints = new();
    private Vector3[] _skinnedVertices = [], _skinnedNormals = [];
    private Material? _unlit;
    private Material? _copy;

    // The batch being filled: its program, material and texture.
    private GpuProgram? _batchProgram;
    private Material? _batchMaterial;
    private int _batchPass;
    private uint _batchTextureId;
    private bool _batchDepthWrite;
    private bool _batchCull;
    private int _batchMode;

    // Whether the target's depth buffer may hold something nearer than the far plane in this camera's pass.
    private bool _depthHeld;

    /// <summary>Cameras drawing to the screen draw the frame's debug lines over their picture.</summary>
    public bool DrawDebugLines { get; set; }

    public CameraDrawer(TextureCache textures, GpuObjects gpuObjects)
    {
        _textures = textures;
        _targets = new GpuTargets(gpuObjects);
        _programs = new ShaderPrograms(gpuObjects);
        _textureId = TextureId;
    }

    private Material Unlit => _unlit ??= new Material(Engine.Shader.Find("Engine/Unlit"));

    private Material Copy => _copy ??= new Material(Engine.Shader.Find("Engine/Blit"));

    public void Release(RenderTexture texture) => _targets.Release(texture);

    public void ReleaseDestroyed()
    {
        _targets.ReleaseDestroyed();
        _programs.ForgetDestroyed();
    }

    public void DrawCamera(Camera camera, RenderTexture? target, IReadOnlyList<Renderer> renderers, IReadOnlyList<Projector> projectors)
    {
        var (x, y, w, h) = Bind(target, camera);
        if (camera.ClearFlags != CameraClearFlags.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            var c = camera.BackgroundColor;
            Rlgl.ClearColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
            bool colour = camera.ClearFlags == CameraClearFlags.SolidColor;
            Rlgl.ColorMask(colour, colour, colour, colour);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        _depthHeld = camera.ClearFlags == CameraClearFlags.Nothing;
        Rlgl.SetCullFace(Graphics.InvertCulling ? CullFaceBack : CullFaceFront);
        var eye = camera.Transform.Position;
        for (int i = 0; i < renderers.Count; i++)
        {
            switch (renderers[i])
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case MeshRenderer mesh:
                    DrawMesh(mesh.Mesh!, mesh.Transform.LocalToWorld, mesh.SharedMaterial);
                    break;
                case SkinnedMeshRenderer { IsSkinned: true } skinned:
                    skinned.BakeWorld(ref _skinnedVertices, ref _skinnedNormals);
                    var bent = skinned.SharedMesh!;
                    DrawMesh(bent, _skinnedVertices, bent.Normals.Length > 0 ? _skinnedNormals : [], Matrix4x4.Identity, skinned.SharedMaterial);
                    break;
                case SkinnedMeshRenderer rigid:
                    DrawMesh(rigid.SharedMesh!, rigid.Transform.LocalToWorld, rigid.SharedMaterial);
                    break;
                case LineRenderer line:
                    line.GetWorldPositions(_linePoints);
                    DrawStrip(line, eye);
                    break;
                case TrailRenderer trail:
                    _linePoints.Clear();
                    for (int p = 0; p < trail.PositionCount; p++) _linePoints.Add(trail.GetPosition(p));
                    _linePoints.Add(trail.Transform.Position);
                    DrawStrip(trail, eye);
                    break;
            }
        }
        for (int i = 0; i < projectors.Count; i++) DrawProjector(projectors[i], renderers);
        Flush();
        Rlgl.DisableDepthTest();
        if (DrawDebugLines && target is null) DrawLines(DebugDraw.Lines);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullFaceBack);
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass)
    {
        Flush();
        var (_, _, w, h) = Bind(destination, Camera.Current);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, 1, 0, 1, -1, 1));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var program = Program(material, Math.Max(0, pass), Copy);
        uint texture = EngineObject.IsAlive(source) ? TextureId(source) : _textures.Destroyed(source, material?.Name ?? "a copy");
        if (program is not null && texture != 0)
        {
            // The shader first: changing it flushes the batch, which unbinds the samplers Apply binds.
            Rlgl.SetShader(program.Gpu.Id, program.Gpu.Locs);
            _programs.Apply(program, material ?? Copy, source, _textureId);
            Rlgl.Begin(RlQuads);
            Rlgl.SetTexture(texture);
            Rlgl.Color4ub(255, 255, 255, 255);
            Corner(0, 0);
            Corner(1, 0);
            Corner(1, 1);
            Corner(0, 1);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        }
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();

        static void Corner(float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(u, v);
        }
    }

    /// <summary>Puts the screen's 2D drawing state back for the canvases.</summary>
    /// <summary>Draws 2D in pixels from the top-left over the whole of target, or of the screen when null.</summary>
    public void BeginCanvases(RenderTexture? target)
    {
        Flush();
        int w, h;
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        else
        {
            Rlgl.EnableFramebuffer(_targets.Get(target).Framebuffer);
            (w, h) = (target.Width, target.Height);
        }
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
    }

    /// <summary>Draws into a target (the screen and the camera's view on it when null); returns the viewport.</summary>
    private (int X, int Y, int W, int H) Bind(RenderTexture? target, Camera? camera)
    {
        Flush();
        int x, y, w, h;
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            var r = camera?.PixelRect ?? new Rect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            (x, y, w, h) = ((int)r.X, (int)r.Y, (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
        }
        else
        {
            Rlgl.EnableFramebuffer(_targets.Get(target).Framebuffer);
            var r = camera is not null && camera.TargetTexture == target ? camera.PixelRect : new Rect(0, 0, target.Width, target.Height);
            (x, y, w, h) = ((int)r.X, (int)r.Y, (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
        }
        Rlgl.Viewport(x, y, w, h);
        return (x, y, w, h);
    }

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.Sprite!;
        var texture = sprite.Texture;
        if (!EngineObject.IsAlive(sprite) || !EngineObject.IsAlive(texture))
        {
            _textures.Destroyed(texture, r.Name);
            return;
        }
        Use(r.SharedMaterial, texture, depthWrite: false, cull: false, RlQuads, 4);
        var (min, max) = r.LocalRect;
        float tw = texture.Width, th = texture.Height;
        float u0 = sprite.Rect.X / tw, u1 = sprite.Rect.XMax / tw;
        float v0 = 1 - sprite.Rect.YMax / th, v1 = 1 - sprite.Rect.Y / th;
        if (r.FlipX) (u0, u1) = (u1, u0);
        if (r.FlipY) (v0, v1) = (v1, v0);
        var m = r.Transform.LocalToWorld;
        var c = r.Color;
        Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        Rlgl.Normal3f(0, 0, -1);
        Vertex(new Vector3(min.X, min.Y, 0), u0, v0, m);
        Vertex(new Vector3(max.X, min.Y, 0), u1, v0, m);
        Vertex(new Vector3(max.X, max.Y, 0), u1, v1, m);
        Vertex(new Vector3(min.X, max.Y, 0), u0, v1, m);
        Rlgl.End();
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 toWorld, Material? material) => DrawMesh(mesh, mesh.Vertices, mesh.Normals, toWorld, material);

    /// <summary>The mesh's triangles with the given vertex positions and normals (none, or one per vertex) placed by toWorld.</summary>
    private void DrawMesh(Mesh mesh, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, Matrix4x4 toWorld, Material? material)
    {
        var texture = (material ?? Unlit).MainTexture;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;
        // Every pass of the shader draws the mesh, in order (a body, then its shadow or its trail).
        int passes = material?.Shader?.PassCount ?? 1;
        for (int pass = 0; pass < passes; pass++)
        {
            Use(material, texture, depthWrite: true, cull: true, RlTriangles, triangles.Length, pass);
            for (int t = 0; t < triangles.Length; t++)
            {
                int i = triangles[t];
                var c = colors.Length > 0 ? colors[i] : new Color(1, 1, 1, 1);
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                if (normals.Length > 0)
                {
                    var n = Vector3.Normalize(Vector3.TransformNormal(normals[i], toWorld));
                    Rlgl.Normal3f(n.X, n.Y, n.Z);
                }
                var p = uv.Length > 0 ? uv[i] : default;
                Vertex(vertices[i], p.X, p.Y, toWorld);
            }
            Rlgl.End();
        }
    }

    /// <summary>
    /// A band through <see cref="_linePoints"/>, each segment a quad turned to face the eye. A line's
    /// gradient runs from its first point, a trail's from its newest (its last point).
    /// </summary>
    private void DrawStrip(Renderer r, Vector3 eye)
    {
        int n = _linePoints.Count;
        if (n < 2) return;
        var material = r.SharedMaterial;
        Use(material, material?.MainTexture, depthWrite: false, cull: false, RlQuads, (n - 1) * 4);
        var line = r as LineRenderer;
        var trail = r as TrailRenderer;
        float Width(float t) => line?.WidthAt(t) ?? trail!.WidthAt(t);
        Color ColorAt(float t) => line?.ColorAt(t) ?? trail!.ColorAt(t);
        for (int i = 0; i < n - 1; i++)
        {
            float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
            if (trail is not null) (t0, t1) = (1 - t0, 1 - t1);
            var a = _linePoints[i];
            var b = _linePoints[i + 1];
            var side = Vector3.Cross(b - a, eye - a);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            var ca = ColorAt(t0);
            var cb = ColorAt(t1);
            var sa = side * (Width(t0) / 2);
            var sb = side * (Width(t1) / 2);
            StripVertex(a - sa, 0, 0, ca);
            StripVertex(b - sb, 1, 0, cb);
            StripVertex(b + sb, 1, 1, cb);
            StripVertex(a + sa, 0, 1, ca);
        }
        Rlgl.End();
    }

    /// <summary>Debug lines in the camera's view, one pixel wide, over everything drawn so far.</summary>
    private static void DrawLines(IReadOnlyList<DebugLine> lines)
    {
        if (lines.Count == 0) return;
        Rlgl.CheckRenderBatchLimit(lines.Count * 2);
        Rlgl.Begin(RlLines);
        foreach (var line in lines)
        {
            var c = line.Color;
            Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
            Rlgl.Vertex3f(line.Start.X, line.Start.Y, line.Start.Z);
            Rlgl.Vertex3f(line.End.X, line.End.Y, line.End.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void StripVertex(Vector3 p, float u, float v, Color c)
    {
        Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Draws the receivers' meshes again with the projector's material and "_Projector", the world-to-projector-clip matrix.</summary>
    private void DrawProjector(Projector projector, IReadOnlyList<Renderer> renderers)
    {
        var material = projector.Material!;
        material.SetMatrix(ProjectorId, projector.WorldToProjectorClip);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((projector.IgnoreLayers & (1 << r.SceneObject.Layer)) != 0) continue;
            if (r is MeshRenderer mesh) DrawMesh(mesh.Mesh!, mesh.Transform.LocalToWorld, material);
        }
        Flush();
    }

    private static readonly int ProjectorId = Engine.Shader.PropertyToID("_Projector");

    /// <summary>
    /// Begins vertices of a material's pass and a texture drawn with the given depth writing, culling and primitive; the
    /// batch is flushed first when any of them changes, since it draws with the state in force when it flushes.
    /// </summary>
    private void Use(Material? material, Texture? texture, bool depthWrite, bool cull, int mode, int vertices, int pass = 0)
    {
        material ??= Unlit;
        uint textureId = texture is null || !EngineObject.IsAlive(texture) ? Rlgl.GetTextureIdDefault() : TextureId(texture);
        if (material != _batchMaterial || pass != _batchPass || textureId != _batchTextureId || depthWrite != _batchDepthWrite || cull != _batchCull || mode != _batchMode)
        {
            Flush();
            _batchProgram = Program(material, pass, Unlit);
            _batchPass = pass;
            _batchMaterial = material;
            _batchTextureId = textureId;
            _batchDepthWrite = depthWrite;
            _batchCull = cull;
            _batchMode = mode;
            if (_batchProgram is not null)
            {
                Rlgl.SetShader(_batchProgram.Gpu.Id, _batchProgram.Gpu.Locs);
                _programs.Apply(_batchProgram, material, texture, _textureId);
            }
            // Testing depth only pays once something wrote it: until then every fragment passes.
            _depthHeld |= depthWrite;
            if (_depthHeld) Rlgl.EnableDepthTest();
            else Rlgl.DisableDepthTest();
            if (depthWrite) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
            if (cull) Rlgl.EnableBackfaceCulling();
            else Rlgl.DisableBackfaceCulling();
        }
        // rlgl gives a draw of a new mode the default texture: the mode goes first, then the texture.
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }

    private void Flush()
    {
        if (_batchMaterial is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        _batchProgram = null;
        _batchMaterial = null;
        _batchTextureId = 0;
    }

    /// <summary>The program of a material's pass, or of the fallback when the material has no shader or the pass does not compile.</summary>
    private GpuProgram? Program(Material? material, int pass, Material fallback)
    {
        if (material?.Shader is not null && _programs.For(material, pass) is { } program) return program;
        return _programs.For(fallback, 0);
    }

    private uint TextureId(Texture texture) => texture switch
    {
        Engine.Texture2D image => _textures.Get(image),
        RenderTexture target => _targets.Get(target).Sampled,
        _ => Rlgl.GetTextureIdDefault(),
    };

    private static void Vertex(Vector3 local, float u, float v, Matrix4x4 toWorld)
    {
        var p = Vector3.Transform(local, toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Dispose()
    {
        _programs.Dispose();
        _targets.Dispose();
    }
}
