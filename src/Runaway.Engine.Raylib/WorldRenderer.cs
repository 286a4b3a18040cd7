using System.Numerics;
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Draws the world items with a shader of our own (and a twin without the texture, for the
/// untextured most of the world): vertex colour × tint × texture, one
/// directional light plus ambient and linear fog, worked out per vertex (software GL pays per
/// fragment). Every uniform location is looked up once; the per-item tint and the unlit switch
/// ride in the material colours that DrawMesh uploads anyway.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    // Light, tint and fog are all worked out per vertex: the world is flat-shaded, so a triangle's
    // colour and light are the same at its three corners and only the fog changes across it, in a
    // straight line, which the interpolation carries exactly. Software GL then shades a pixel by
    // copying one colour (or, on a picture, one multiply and add).
    const string VertexShaderBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 colSpecular;   // x = 1: unlit
        uniform vec3 lightDir;      // towards the light
        uniform vec3 lightColor;    // colour × intensity
        uniform vec3 ambient;
        uniform vec3 eyePos;
        uniform vec3 fogRange;      // start, end, on
        uniform vec3 fogColor;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragFog;
        #endif
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float lambert = max(dot(n, lightDir), 0.0);
            vec3 light = colSpecular.x > 0.5 ? vec3(1.0) : ambient + lightColor * lambert;
            float fog = fogRange.z > 0.5 ? clamp((distance(world, eyePos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            vec4 c = vertexColor * colDiffuse;
        #ifdef TEXTURED
            // mix(picture × lit, fog, f) = picture × (lit × (1 - f)) + fog × f
            fragColor = vec4(c.rgb * light * (1.0 - fog), c.a);
            fragFog = fogColor * fog;
            fragTexCoord = vertexTexCoord;
        #else
            fragColor = vec4(mix(c.rgb * light, fogColor, fog), c.a);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string TexturedFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragFog;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragColor.rgb + fragFog, t.a * fragColor.a);
        }
        """;

    const string PlainFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>One of the world's two shaders, its uniform locations and its material.</summary>
    sealed class Pass
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        readonly int _lightDir, _lightColor, _ambient, _eye, _fogRange, _fogColor;

        public Pass(bool textured)
        {
            string vertex = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + VertexShaderBody;
            Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, textured ? TexturedFragmentShader : PlainFragmentShader);
            if (Shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("world shader failed to compile; the world draws with raylib's default shader");
            Shader.Locs[(int)ShaderLocationIndex.ColorSpecular] = Raylib_cs.Raylib.GetShaderLocation(Shader, "colSpecular");
            _lightDir = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambient");
            _eye = Raylib_cs.Raylib.GetShaderLocation(Shader, "eyePos");
            _fogRange = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogRange");
            _fogColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogColor");
            Material = Raylib_cs.Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetFrame(Vector3 toLight, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogRange, Vector3 fogColor)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, _lightDir, toLight, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, _eye, eye, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        }

        public void Dispose(Texture2D white)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white; // picture textures belong to the cache
            Raylib_cs.Raylib.UnloadMaterial(Material); // frees the maps and the shader
        }
    }

    struct GpuMesh { public Raylib_cs.Mesh Mesh; public bool RightHanded; public bool Opaque; }

    readonly Dictionary<int, GpuMesh> _meshes = new();
    readonly TextureCache _textures;
    readonly Pass _textured, _plain;
    readonly Texture2D _white;
    readonly DynamicBatch _lit = new(), _unlit = new(), _litClear = new(), _unlitClear = new();
    int[] _order = new int[1024], _clear = new int[1024];
    float[] _depth = new float[1024];
    RenderTexture2D _accum;
    readonly RenderTexture2D[] _blur = new RenderTexture2D[2];
    int _blurCurrent;
    bool _accumValid;
    readonly bool _multisampled;
    /// <summary>Share of the new frame in the blurred image.</summary>
    public float BlurNewFrame = 0.45f;

    public WorldRenderer(TextureCache textures, bool multisampled)
    {
        _textures = textures;
        _multisampled = multisampled;
        _textured = new Pass(textured: true);
        _plain = new Pass(textured: false);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public int UploadedMeshes => _meshes.Count;

    /// <summary>Draws the world into <paramref name="area"/> (window pixels, top-left origin).
    /// The backend cleared the window to the camera's background.</summary>
    public void Draw(DrawList list, Rectangle area, int framebufferHeight)
    {
        var cam = list.Camera;
        Rlgl.DrawRenderBatchActive();
        int x = (int)area.X, y = framebufferHeight - (int)(area.Y + area.Height), w = (int)area.Width, h = (int)area.Height;
        if (cam.MotionBlur && !_multisampled && !CopyBlur && w > 0 && h > 0) { DrawBlurred(list, area, w, h); return; }
        Rlgl.Viewport(x, y, w, h);
        DrawItems(list, area.Width / area.Height);
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        if (!cam.MotionBlur) { _accumValid = false; return; }

        // Motion blur in a multisampled window: what is left of the previous frames goes over the
        // new one, and the sum is copied out for the next frame (the copy resolves the samples).
        if (_accum.Texture.Width != w || _accum.Texture.Height != h) ResizeTarget(ref _accum, w, h);
        if (_accumValid)
        {
            DrawCalls.Cut();
            DrawCalls.Quad(_accum.Texture.Id);
            Raylib_cs.Raylib.DrawTexturePro(_accum.Texture, new Rectangle(0, 0, w, -h), area, Vector2.Zero, 0, BlurTint);
            DrawCalls.Cut();
        }
        Rlgl.DrawRenderBatchActive();
        _accumValid = CopyToAccum(x, y, w, h);
    }

    /// <summary>Blurs the way a multisampled window does, by copying its pixels (to compare the two).</summary>
    internal static bool CopyBlur;

    Raylib_cs.Color BlurTint => new((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((1 - BlurNewFrame) * 255, 0, 254));

    /// <summary>
    /// Motion blur without a copy: the world is drawn into one of two pictures, the other (the
    /// sum so far) is laid over it, and the result is drawn to the window and kept for the next
    /// frame. Software GL copies a window's pixels on one thread, a frame's worth of them taking
    /// longer than drawing the world; drawing a picture is shared among all its threads.
    /// </summary>
    void DrawBlurred(DrawList list, Rectangle area, int w, int h)
    {
        if (_blur[0].Texture.Width != w || _blur[0].Texture.Height != h)
        {
            ResizeTarget(ref _blur[0], w, h);
            ResizeTarget(ref _blur[1], w, h);
        }
        var cur = _blur[_blurCurrent];
        var prev = _blur[1 - _blurCurrent];
        Raylib_cs.Raylib.BeginTextureMode(cur);
        DrawCalls.Cut();
        Raylib_cs.Raylib.ClearBackground(Colors.ToRaylib(list.Camera.Background));
        DrawItems(list, w / (float)h);
        if (_accumValid)
        {
            DrawCalls.Quad(prev.Texture.Id);
            Raylib_cs.Raylib.DrawTexturePro(prev.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, BlurTint);
        }
        Raylib_cs.Raylib.EndTextureMode();
        DrawCalls.Cut();
        // The sum replaces the window's pixels of the game area as they are, alpha and all.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawCalls.Quad(cur.Texture.Id);
        Raylib_cs.Raylib.DrawTexturePro(cur.Texture, new Rectangle(0, 0, w, -h), area, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCalls.Cut();
        _blurCurrent = 1 - _blurCurrent;
        _accumValid = true;
    }

    /// <summary>Copies the window's pixels of the game area into the blur's picture.</summary>
    bool CopyToAccum(int x, int y, int w, int h)
    {
        if (s_copyTexSubImage == null) return false;
        Rlgl.EnableTexture(_accum.Texture.Id);
        s_copyTexSubImage(0x0DE1 /* GL_TEXTURE_2D */, 0, 0, 0, x, y, w, h);
        Rlgl.DisableTexture();
        return true;
    }

    static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> s_copyTexSubImage = FindCopyTexSubImage();

    static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> FindCopyTexSubImage()
    {
        // OpenGL 1.1, so every GL library exports it by name.
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out var gl)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glCopyTexSubImage2D", out var f))
        {
            Log.Warn("glCopyTexSubImage2D not found: the boost draws without motion blur");
            return null;
        }
        return (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)f;
    }

    void ResizeTarget(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        _accumValid = false;
    }

    void DrawItems(DrawList list, float aspect)
    {
        var cam = list.Camera;
        var light = list.Light;
        var eye = AxisMapping.Point(cam.Position);
        var fwd = AxisMapping.Direction(cam.Forward);
        var up = AxisMapping.Direction(cam.Up);
        float near = cam.Near > 0 ? cam.Near : 0.1f, far = cam.Far > near ? cam.Far : near + 1000;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, eye + fwd, up));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var toLight = -AxisMapping.Direction(light.Direction);
        if (toLight.LengthSquared() > 0) toLight = Vector3.Normalize(toLight);
        var lc = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var amb = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        bool fog = cam.FogEnd > cam.FogStart;
        var fogRange = new Vector3(cam.FogStart, cam.FogEnd, fog ? 1 : 0);
        var fogColor = new Vector3(cam.FogColor.R, cam.FogColor.G, cam.FogColor.B);
        _textured.SetFrame(toLight, lc, amb, eye, fogRange, fogColor);
        _plain.SetFrame(toLight, lc, amb, eye, fogRange, fogColor);

        var view = new ViewVolume(cam, aspect, near, far);
        Rlgl.SetCullFace(1);
        var items = list.World;
        int opaque = 0, clear = 0;
        if (_order.Length < items.Count) { _order = new int[items.Count * 2]; _depth = new float[items.Count * 2]; _clear = new int[items.Count * 2]; }
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var mesh = it.Mesh;
            if (mesh is null || mesh.Indices.Length == 0 || !view.MaySee(mesh, it.Transform, out float depth)) continue;
            var gpu = Upload(mesh);
            bool solid = gpu.Opaque && it.Tint.A >= 1f && it.Texture is null;
            if (it.Texture is null && mesh.VertexCount <= DynamicBatch.SmallMesh)
            {
                var batch = it.Unlit ? (solid ? _unlit : _unlitClear) : (solid ? _lit : _litClear);
                bool front = AxisMapping.CullFront(gpu.RightHanded, it.Transform);
                if (!batch.Add(mesh, it.Transform, it.Tint, front))
                {
                    FlushBatch(batch, it.Unlit, !solid);
                    batch.Add(mesh, it.Transform, it.Tint, front);
                }
                continue;
            }
            if (solid) { _order[opaque] = i; _depth[opaque] = depth; opaque++; }
            else _clear[clear++] = i;
        }

        // Solid things go first, nearest first, without blending: software GL then skips the
        // hidden pixels behind them and writes the rest without reading the frame back.
        Rlgl.DisableColorBlend();
        Array.Sort(_depth, _order, 0, opaque);
        bool cullFront = false;
        for (int k = 0; k < opaque; k++) DrawSingle(items[_order[k]], ref cullFront);
        if (cullFront) Rlgl.SetCullFace(1);
        FlushBatch(_lit, false, false);
        FlushBatch(_unlit, true, false);
        // Then what lets the scene show through, in the order it came: what fades (particles,
        // glows) is drawn over what it fades into.
        Rlgl.EnableColorBlend();
        cullFront = false;
        for (int k = 0; k < clear; k++) DrawSingle(items[_clear[k]], ref cullFront);
        if (cullFront) Rlgl.SetCullFace(1);
        FlushBatch(_litClear, false, true);
        FlushBatch(_unlitClear, true, true);
        Rlgl.SetCullFace(1);
        Raylib_cs.Raylib.EndMode3D();
        DrawCalls.Cut();
    }

    void DrawSingle(in WorldItem it, ref bool cullFront)
    {
        var gpu = Upload(it.Mesh);
        bool front = AxisMapping.CullFront(gpu.RightHanded, it.Transform);
        if (front != cullFront) { Rlgl.SetCullFace(front ? 0 : 1); cullFront = front; }
        bool textured = it.Texture != null && it.Mesh.UVs != null;
        var pass = textured ? _textured : _plain;
        var maps = pass.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(it.Tint);
        maps[(int)MaterialMapIndex.Albedo].Texture = textured ? _textures.Get(it.Texture!) : _white;
        maps[(int)MaterialMapIndex.Metalness].Color = it.Unlit ? Raylib_cs.Color.White : Raylib_cs.Color.Blank;
        DrawCalls.Mesh();
        Raylib_cs.Raylib.DrawMesh(gpu.Mesh, pass.Material, AxisMapping.Model(it.Transform));
    }

    /// <summary>Draws a batch with back faces culled (its triangles are already turned to suit).</summary>
    void FlushBatch(DynamicBatch batch, bool unlit, bool blend)
    {
        if (batch.IsEmpty) return;
        if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        var maps = _plain.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        maps[(int)MaterialMapIndex.Metalness].Color = unlit ? Raylib_cs.Color.White : Raylib_cs.Color.Blank;
        batch.Flush(_plain.Material);
    }

    GpuMesh Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var g)) return g;
        int n = mesh.VertexCount;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = mesh.Indices.Length / 3 };
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 12));
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 12));
        m.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.Indices.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var q = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
        }
        bool colours = mesh.Colors.Length >= n * 4;
        for (int i = 0; i < n * 4; i++) m.Colors[i] = colours ? mesh.Colors[i] : (byte)255;
        for (int i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = mesh.Indices[i];
        if (mesh.UVs is { } uv && uv.Length >= n)
        {
            m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 8));
            for (int i = 0; i < n; i++) { m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y; }
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        bool opaque = true;
        if (colours) for (int i = 3; i < n * 4 && opaque; i += 4) opaque = mesh.Colors[i] == 255;
        g = new GpuMesh { Mesh = m, RightHanded = AxisMapping.WindsRightHanded(mesh), Opaque = opaque };
        _meshes[mesh.Id] = g;
        return g;
    }

    public void Dispose()
    {
        _lit.Dispose();
        _unlit.Dispose();
        _litClear.Dispose();
        _unlitClear.Dispose();
        foreach (var g in _meshes.Values) Raylib_cs.Raylib.UnloadMesh(g.Mesh);
        _meshes.Clear();
        if (_accum.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_accum);
        foreach (var t in _blur) if (t.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(t);
        _textured.Dispose(_white);
        _plain.Dispose(_white);
    }
}
