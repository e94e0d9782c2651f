/*
 * Compiles the lighting programs and feeds them their uniforms. Load picks a GLSL folder from the
 * GL version, then compiles the plain program and after it the instanced one, settling for less at
 * each failure instead of stopping. When drawing, SetFrame comes first for each view, then
 * SetSurface for each look, and the mesh is drawn with Plain or Instanced to match. Uniform values
 * belong to a single program, so a nested ShaderUniforms holds the locations and last surface of
 * each. A current GL context is needed from Load through Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Dohyo.Desktop.Graphics;

/// <summary>
/// Our lighting shader in its two forms, one per draw kind (single and instanced), chosen for the GL the
/// window got: GLSL 330 on OpenGL 3.3 and later, GLSL 100 on OpenGL 2.1 / ES 2. When the files are missing
/// or do not compile, <see cref="IsLit"/> is false and meshes are drawn unlit with raylib's default shader.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// SetFrame uploads exactly this many entries and drops casters beyond them, so the casters
    /// array in the shader source has to agree with it.
    /// </summary>
    public const int MaxCasters = 4;

    /// <summary>
    /// Null means unlit drawing. Load compiles the instanced program only after this one succeeds,
    /// so _instanced is never set while this is null.
    /// </summary>
    private readonly ShaderUniforms? _plain;
    private readonly ShaderUniforms? _instanced;

    private LitShader(ShaderUniforms? plain, ShaderUniforms? instanced, string summary)
    {
        _plain = plain;
        _instanced = instanced;
        Summary = summary;
    }

    public bool IsLit => _plain is not null;

    /// <summary>Whether instanced draws can go through the lit shader; without it repeated meshes are drawn one by one.</summary>
    public bool CanInstance => _instanced is not null;

    public string Summary { get; }

    /// <summary>
    /// Falls back to raylib's default shader, so callers can draw without checking IsLit first.
    /// </summary>
    public Shader Plain => _plain?.Shader ?? DefaultShader();

    public Shader Instanced => _instanced?.Shader ?? DefaultShader();

    public static LitShader Load(string shaderFolder, Action<string> log)
    {
        var version = Rlgl.GetVersion();
        // The version line is added here because GLSL wants it ahead of other code; the shader
        // files must therefore not carry their own.
        var (folder, header) = version switch
        {
            GlVersion.OpenGl33 or GlVersion.OpenGl43 => ("glsl330", "#version 330\n"),
            GlVersion.OpenGl21 or GlVersion.OpenGlEs20 => ("glsl100", "#version 100\n"),
            _ => (null, null),
        };
        if (folder is null || header is null)
        {
            log($"render: {version} cannot run the lighting shader; drawing unlit");
            return new LitShader(null, null, "unlit (old GL)");
        }

        var vsPath = Path.Combine(shaderFolder, folder, "lit.vs");
        var fsPath = Path.Combine(shaderFolder, folder, "lit.fs");
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            log($"render: shader files missing under {Path.Combine(shaderFolder, folder)}; drawing unlit");
            return new LitShader(null, null, "unlit (shader files missing)");
        }

        string vs, fs;
        try
        {
            vs = File.ReadAllText(vsPath);
            fs = File.ReadAllText(fsPath);
        }
        catch (IOException e)
        {
            log($"render: cannot read the shader files ({e.Message}); drawing unlit");
            return new LitShader(null, null, "unlit (shader files unreadable)");
        }

        var plain = Compile(header + vs, header + fs, instanced: false);
        if (plain is null)
        {
            log($"render: the {folder} lighting shader did not compile on this GPU; drawing unlit");
            return new LitShader(null, null, "unlit (shader failed)");
        }

        // The define goes between the version line and the source, and only into the vertex stage.
        // A failure here costs instancing alone; the plain program is kept.
        var instanced = Compile(header + "#define INSTANCED\n" + vs, header + fs, instanced: true);
        if (instanced is null)
        {
            log($"render: instancing is not available in the {folder} shader; repeated meshes are drawn one by one");
        }

        return new LitShader(plain, instanced, instanced is null ? $"lit {folder}, no instancing" : $"lit {folder}");
    }

    private static unsafe ShaderUniforms? Compile(string vs, string fs, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        // raylib can answer a failed compile with its default shader's id, so that id counts as
        // failure too. The default shader must not have its locations overwritten below.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        // Ties this shader's own names to the slots raylib fills when it draws a mesh. Locs is a
        // pointer, so these writes are also seen through later copies of the Shader struct.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(shader, "viewPos");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        if (instanced)
        {
            // A negative location means the attribute is absent or was optimised away, so
            // per-instance matrices could not arrive. The program is unloaded here because nothing
            // else holds it yet.
            var attribute = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            if (attribute < 0)
            {
                Raylib.UnloadShader(shader);
                return null;
            }

            // raylib 5.5 reads the instance matrix attribute from the model-matrix slot
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
        }
        else
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        }

        return new ShaderUniforms(shader);
    }

    /// <summary>The frame's light and the view's eye; the viewport (GL pixels from the bottom left) centres the vignette on the view.</summary>
    public void SetFrame(in FrameLighting lighting, Vector3 eye, Vector2 viewOrigin, Vector2 viewSize, ReadOnlySpan<Vector4> casters)
    {
        _plain?.SetFrame(lighting, eye, viewOrigin, viewSize, casters);
        _instanced?.SetFrame(lighting, eye, viewOrigin, viewSize, casters);
    }

    public void SetSurface(bool instanced, in SurfaceLook look)
    {
        // The flag must match the program used for the next draw; if that program is missing, the
        // call does nothing.
        var target = instanced ? _instanced : _plain;
        target?.SetSurface(look);
    }

    /// <summary>
    /// Borrowed from raylib, which owns it; Dispose unloads only the programs compiled here.
    /// </summary>
    private static unsafe Shader DefaultShader() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    public void Dispose()
    {
        if (_plain is not null)
        {
            Raylib.UnloadShader(_plain.Shader);
        }

        if (_instanced is not null)
        {
            Raylib.UnloadShader(_instanced.Shader);
        }
    }

    /// <summary>
    /// Looks up each location once, when the program is wrapped. A name the shader lacks gives -1,
    /// and GL ignores writes to that location.
    /// </summary>
    private sealed class ShaderUniforms(Shader shader)
    {
        private readonly int _view = Raylib.GetShaderLocation(shader, "viewPos");
        private readonly int _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        private readonly int _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        private readonly int _sky = Raylib.GetShaderLocation(shader, "skyColor");
        private readonly int _ground = Raylib.GetShaderLocation(shader, "groundColor");
        private readonly int _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        private readonly int _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        private readonly int _surface = Raylib.GetShaderLocation(shader, "surface");
        private readonly int _casters = Raylib.GetShaderLocation(shader, "casters");
        private readonly int _vignette = Raylib.GetShaderLocation(shader, "vignette");
        private readonly int _viewOrigin = Raylib.GetShaderLocation(shader, "viewOrigin");
        private readonly int _shadowTop = Raylib.GetShaderLocation(shader, "shadowTop");
        /// <summary>
        /// The look last uploaded to this program, or null when the next SetSurface has to upload
        /// whatever it is given.
        /// </summary>
        private SurfaceLook? _lastSurface;

        public Shader Shader { get; } = shader;

        public void SetFrame(in FrameLighting l, Vector3 eye, Vector2 origin, Vector2 screen, ReadOnlySpan<Vector4> casters)
        {
            Raylib.SetShaderValue(Shader, _view, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(l.LightDirection), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, l.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sky, l.SkyColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ground, l.GroundColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogColor, l.FogColor, ShaderUniformDataType.Vec3);
            // Keeps the fog's end at least 0.01 beyond its start, so the range cannot be empty or
            // reversed: start 18 with end 10 is sent as 18 and 18.01.
            Raylib.SetShaderValue(Shader, _fogRange, new Vector2(l.FogStart, MathF.Max(l.FogEnd, l.FogStart + 0.01f)), ShaderUniformDataType.Vec2);
            // Packs the view size and vignette strength into one vector; the size is held at 1 or
            // more so a zero-sized view does not send zero.
            Raylib.SetShaderValue(Shader, _vignette, new Vector3(MathF.Max(screen.X, 1), MathF.Max(screen.Y, 1), l.Vignette), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _viewOrigin, origin, ShaderUniformDataType.Vec2);
            // Six casters are cut to the first four; with two, the array still goes up at full
            // length.
            var count = Math.Min(casters.Length, MaxCasters);
            Span<Vector4> padded = stackalloc Vector4[MaxCasters];
            casters[..count].CopyTo(padded);
            Raylib.SetShaderValueV(Shader, _casters, padded, ShaderUniformDataType.Vec4, MaxCasters);
            // Finds the height of the highest caster kept, plus 0.06: feet at 0.5 and 0.8 give
            // 0.86. Without casters a hugely negative height is sent instead.
            var top = float.MinValue;
            for (var i = 0; i < count; i++)
            {
                top = MathF.Max(top, padded[i].Y + 0.06f);
            }

            Raylib.SetShaderValue(Shader, _shadowTop, count > 0 ? top : -1e9f, ShaderUniformDataType.Float);
            // Forgets the cached look, so the first SetSurface after each SetFrame uploads again.
            _lastSurface = null;
        }

        public void SetSurface(in SurfaceLook look)
        {
            // Skips the upload when consecutive draws share a look; a null cache never equals one,
            // so it goes through.
            if (_lastSurface == look)
            {
                return;
            }

            _lastSurface = look;
            // Shininess below 1 is sent as 1.
            Raylib.SetShaderValue(Shader, _surface, new Vector3(look.Specular, MathF.Max(look.Shininess, 1f), look.Emission), ShaderUniformDataType.Vec3);
        }
    }
}
