using System.Numerics;
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Draws the world items with one shader of our own: vertex colour × tint × texture, one
/// directional light plus ambient and linear fog, worked out per vertex (software GL pays per
/// fragment). Every uniform location is looked up once; the per-item tint and the unlit switch
/// ride in the material colours that DrawMesh uploads anyway.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colSpecular;   // x = 1: unlit
        uniform vec3 lightDir;      // towards the light
        uniform vec3 lightColor;    // colour × intensity
        uniform vec3 ambient;
        uniform vec3 eyePos;
        uniform vec3 fogRange;      // start, end, on
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float lambert = max(dot(n, lightDir), 0.0);
            fragLight = colSpecular.x > 0.5 ? vec3(1.0) : ambient + lightColor * lambert;
            fragFog = fogRange.z > 0.5 ? clamp((distance(world, eyePos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(mix(c.rgb * fragLight, fogColor, fragFog), c.a);
        }
        """;

    struct GpuMesh { public Raylib_cs.Mesh Mesh; public bool RightHanded; public bool Opaque; }

    readonly Dictionary<int, GpuMesh> _meshes = new();
    readonly TextureCache _textures;
    readonly Shader _shader;
    Raylib_cs.Material _material;
    readonly Texture2D _white;
    readonly DynamicBatch _lit = new(), _unlit = new(), _litClear = new(), _unlitClear = new();
    int[] _order = new int[1024], _clear = new int[1024];
    float[] _depth = new float[1024];
    readonly int _locLightDir, _locLightColor, _locAmbient, _locEye, _locFogRange, _locFogColor;
    RenderTexture2D _scene, _accum;
    bool _accumValid;
    /// <summary>Share of the new frame in the blurred image.</summary>
    public float BlurNewFrame = 0.45f;

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (_shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("world shader failed to compile; the world draws with raylib's default shader");
        _shader.Locs[(int)ShaderLocationIndex.ColorSpecular] = Raylib_cs.Raylib.GetShaderLocation(_shader, "colSpecular");
        _locLightDir = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambient");
        _locEye = Raylib_cs.Raylib.GetShaderLocation(_shader, "eyePos");
        _locFogRange = Raylib_cs.Raylib.GetShaderLocation(_shader, "fogRange");
        _locFogColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "fogColor");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public int UploadedMeshes => _meshes.Count;

    /// <summary>Draws the world into <paramref name="area"/> (window pixels, top-left origin).</summary>
    public void Draw(DrawList list, Rectangle area, int framebufferHeight)
    {
        var cam = list.Camera;
        if (!cam.MotionBlur)
        {
            _accumValid = false;
            // The backend cleared the window to the camera's background.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport((int)area.X, framebufferHeight - (int)(area.Y + area.Height), (int)area.Width, (int)area.Height);
            DrawItems(list, area.Width / area.Height);
            Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            return;
        }

        int w = (int)area.Width, h = (int)area.Height;
        if (_scene.Texture.Width != w || _scene.Texture.Height != h) ResizeTargets(w, h);
        DrawCalls.Cut();
        Raylib_cs.Raylib.BeginTextureMode(_scene);
        Raylib_cs.Raylib.ClearBackground(Colors.ToRaylib(cam.Background));
        Rlgl.Viewport(0, 0, w, h);
        DrawItems(list, area.Width / area.Height);
        Raylib_cs.Raylib.EndTextureMode();

        // The new frame goes over what is left of the previous ones.
        Raylib_cs.Raylib.BeginTextureMode(_accum);
        byte a = (byte)(_accumValid ? Math.Clamp(BlurNewFrame * 255, 1, 255) : 255);
        DrawCalls.Cut();
        DrawCalls.Quad(_scene.Texture.Id);
        Raylib_cs.Raylib.DrawTextureRec(_scene.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a));
        Raylib_cs.Raylib.EndTextureMode();
        _accumValid = true;
        // Blending leaves the image's alpha below one; it is an opaque picture, so copy it as it is.
        Rlgl.SetBlendFactors(1, 0, 0x8006); // GL_ONE, GL_ZERO, GL_FUNC_ADD
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        DrawCalls.Cut();
        DrawCalls.Quad(_accum.Texture.Id);
        Raylib_cs.Raylib.DrawTexturePro(_accum.Texture, new Rectangle(0, 0, w, -h), area, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndBlendMode();
        DrawCalls.Cut();
    }

    void ResizeTargets(int w, int h)
    {
        if (_scene.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_scene);
        if (_accum.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_accum);
        _scene = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        _accum = Raylib_cs.Raylib.LoadRenderTexture(w, h);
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
        Raylib_cs.Raylib.SetShaderValue(_shader, _locLightDir, toLight, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locLightColor, lc, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locAmbient, amb, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locEye, eye, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locFogRange, fogRange, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locFogColor, fogColor, ShaderUniformDataType.Vec3);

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
        var maps = _material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(it.Tint);
        maps[(int)MaterialMapIndex.Albedo].Texture = it.Texture != null && it.Mesh.UVs != null ? _textures.Get(it.Texture) : _white;
        maps[(int)MaterialMapIndex.Metalness].Color = it.Unlit ? Raylib_cs.Color.White : Raylib_cs.Color.Blank;
        DrawCalls.Mesh();
        Raylib_cs.Raylib.DrawMesh(gpu.Mesh, _material, AxisMapping.Model(it.Transform));
    }

    /// <summary>Draws a batch with back faces culled (its triangles are already turned to suit).</summary>
    void FlushBatch(DynamicBatch batch, bool unlit, bool blend)
    {
        if (batch.IsEmpty) return;
        if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        var maps = _material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        maps[(int)MaterialMapIndex.Metalness].Color = unlit ? Raylib_cs.Color.White : Raylib_cs.Color.Blank;
        batch.Flush(_material);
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
        if (_scene.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_scene);
        if (_accum.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_accum);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white; // picture textures belong to the cache
        Raylib_cs.Raylib.UnloadMaterial(_material); // frees the maps and our shader
    }
}
