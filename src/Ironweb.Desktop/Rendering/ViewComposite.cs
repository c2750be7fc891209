using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// Makes the window's pixels from a multisampled 3D view in one pass: each pixel's samples averaged,
/// laid over the <see cref="Backdrop"/> (computed here rather than filled into every sample of the
/// view first), and the cached interface laid over that. It takes the place of the resolve, the
/// sky's fill at four samples a pixel and the interface's own copy. The view must have been drawn
/// transparent behind its surfaces with colours premultiplied by their coverage.
/// </summary>
internal sealed class ViewComposite : IDisposable
{
    /// <summary>The texture unit the samples are bound to, above the few raylib binds its textures to.</summary>
    public const int SampleUnit = 7;

    private static readonly string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2DMS samples;
        uniform int interfaceShown;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec3 band;
        out vec4 finalColor;

        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec4 view = vec4(0.0);
            for (int i = 0; i < SAMPLES; i++)
                view += texelFetch(samples, at, i);
            view /= float(SAMPLES);
            // band: the fade's top and bottom rows counted from the top of the view, and its height.
            float row = band.z - gl_FragCoord.y;
            float fade = clamp((row - band.x) / max(band.y - band.x, 0.0001), 0.0, 1.0);
            vec3 scene = view.rgb + mix(skyColor, fogColor, fade) * (1.0 - view.a);
            if (interfaceShown != 0)
            {
                vec4 layer = texelFetch(texture0, at, 0);
                scene = scene * (1.0 - layer.a) + layer.rgb;
            }
            finalColor = vec4(scene, 1.0);
        }
        """.Replace("SAMPLES", MultisampledTarget.Samples.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private readonly Shader _shader;
    private readonly int _locInterfaceShown;
    private readonly int _locSky;
    private readonly int _locFog;
    private readonly int _locBand;

    public ViewComposite()
    {
        _shader = LoadShaderFromMemory(null, Fragment);
        Ready = IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        _locInterfaceShown = GetShaderLocation(_shader, "interfaceShown");
        _locSky = GetShaderLocation(_shader, "skyColor");
        _locFog = GetShaderLocation(_shader, "fogColor");
        _locBand = GetShaderLocation(_shader, "band");
        var locSamples = GetShaderLocation(_shader, "samples");
        Ready &= locSamples >= 0;
        if (Ready)
            SetShaderValue(_shader, locSamples, SampleUnit, ShaderUniformDataType.Int);
    }

    public bool Ready { get; }

    /// <summary>
    /// Draws the window's pixels (<paramref name="width"/> by <paramref name="height"/>, the view's size)
    /// from the target's samples, the backdrop and, when given, the interface's cached picture
    /// (window-sized, premultiplied, upside down as render textures are).
    /// </summary>
    public void Draw(MultisampledTarget view, in Backdrop backdrop, Texture2D? interfaceLayer, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        // Every pixel is written whole: nothing below needs reading.
        Rlgl.DisableColorBlend();
        view.BindSamples(SampleUnit);
        BeginShaderMode(_shader);
        SetShaderValue(_shader, _locInterfaceShown, interfaceLayer is null ? 0 : 1, ShaderUniformDataType.Int);
        SetShaderValue(_shader, _locSky, Channels(backdrop.Sky), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFog, Channels(backdrop.Fog), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locBand, new Vector3(backdrop.Top, backdrop.Bottom, height), ShaderUniformDataType.Vec3);
        // The quad's texture is the interface's picture (the shader reads it texel for texel), or
        // raylib's own white one when there is none to lay over.
        var texture = interfaceLayer ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        view.UnbindSamples(SampleUnit);
        Rlgl.EnableColorBlend();
    }

    private static Vector3 Channels(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose() => UnloadShader(_shader);
}
