namespace Ironweb.Desktop.Rendering;

/// <summary>
/// The cheap antialiasing pass, run while the 3D view is copied to the window: where the local
/// contrast is high, a pixel is blended towards its neighbour across the edge (found from the luma
/// of its four neighbours) and along it, which softens stair steps for seven texture reads a pixel.
/// The same pass scales a reduced-resolution view up to the window, and can lay the interface over it.
/// </summary>
internal static class EdgeSmoothingShader
{
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform sampler2D interfaceLayer;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        vec3 smoothed()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            float lm = luma(m);
            float ln = luma(texture(texture0, fragTexCoord + vec2(0.0, -texelSize.y)).rgb);
            float ls = luma(texture(texture0, fragTexCoord + vec2(0.0, texelSize.y)).rgb);
            float le = luma(texture(texture0, fragTexCoord + vec2(texelSize.x, 0.0)).rgb);
            float lw = luma(texture(texture0, fragTexCoord + vec2(-texelSize.x, 0.0)).rgb);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float range = hi - lo;
            if (range < max(0.04, hi * 0.15))
                return m;
            // An edge that runs across (north and south differ) is smoothed up or down, else sideways.
            bool across = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
            vec2 normal = across ? vec2(0.0, texelSize.y) : vec2(texelSize.x, 0.0);
            vec2 along = across ? vec2(texelSize.x, 0.0) : vec2(0.0, texelSize.y);
            float toFirst = across ? abs(ln - lm) : abs(lw - lm);
            float toSecond = across ? abs(ls - lm) : abs(le - lm);
            if (toFirst > toSecond)
                normal = -normal;
            float average = (ln + ls + le + lw) * 0.25;
            float blend = clamp(abs(average - lm) / range, 0.0, 1.0);
            blend = blend * blend * (3.0 - 2.0 * blend) * 0.75;
            vec3 side = texture(texture0, fragTexCoord + normal * 0.5).rgb;
            vec3 run = 0.5 * (texture(texture0, fragTexCoord + normal * 0.5 + along * 1.5).rgb
                            + texture(texture0, fragTexCoord + normal * 0.5 - along * 1.5).rgb);
            return mix(m, mix(side, run, 0.5), blend);
        }

        """;

    /// <summary>The pass on its own.</summary>
    public const string Fragment = Header + """
        void main() { finalColor = vec4(smoothed(), 1.0); }
        """;

    /// <summary>
    /// The pass with the cached interface laid over in the same pixels (its colours premultiplied,
    /// at the window's size like the view's target), so the interface costs no pass of its own.
    /// </summary>
    public const string FragmentUnderInterface = Header + """
        void main()
        {
            vec4 layer = texture(interfaceLayer, fragTexCoord);
            finalColor = vec4(smoothed() * (1.0 - layer.a) + layer.rgb, 1.0);
        }
        """;

    /// <summary>A plain copy of the view (scaled up, no smoothing) with the cached interface laid over in the same pass.</summary>
    public const string CopyUnderInterface = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D interfaceLayer;
        out vec4 finalColor;

        void main()
        {
            vec4 layer = texture(interfaceLayer, fragTexCoord);
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * (1.0 - layer.a) + layer.rgb, 1.0);
        }
        """;
}
