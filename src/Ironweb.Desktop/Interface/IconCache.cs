using System.Numerics;
using Ironweb.Engine.Interface;
using Raylib_cs;

namespace Ironweb.Desktop.Interface;

/// <summary>
/// Icons drawn once, white, into textures at twice their size and then tinted. Icons are built
/// from overlapping shapes, which show their seams when drawn see-through; a see-through icon
/// is therefore drawn from its texture in one piece. Opaque icons are drawn directly. The texture
/// is read at half its size through a bilinear filter, which there averages each two-by-two block
/// of texels as the texture's first mipmap would: making mipmaps stalls a software renderer for
/// most of a hundred milliseconds the first time, a visible hitch when a see-through icon first shows.
/// </summary>
internal sealed class IconCache(Action<Action> drawAside) : IDisposable
{
    private const int MaxEntries = 256;

    private readonly Dictionary<(IconKind Kind, int Pixels), RenderTexture2D> _textures = [];

    public void Draw(IconKind kind, Vector2 centre, float side, Color color)
    {
        var pixels = (int)MathF.Ceiling(side);
        if (color.A == 255 || pixels < 6)
        {
            IconPainter.Draw(kind, centre, side, color);
            return;
        }
        var texture = Get(kind, pixels);
        var size = texture.Texture.Width;
        // Render textures come out upside down: read them with a negative height.
        var source = new Rectangle(0, 0, size, -size);
        var target = new Rectangle(centre.X - (side * 0.5f), centre.Y - (side * 0.5f), side, side);
        Raylib.DrawTexturePro(texture.Texture, source, target, Vector2.Zero, 0f, color);
    }

    private RenderTexture2D Get(IconKind kind, int pixels)
    {
        if (_textures.TryGetValue((kind, pixels), out var texture))
            return texture;
        if (_textures.Count >= MaxEntries)
            Clear();
        var size = pixels * 2;
        var made = Raylib.LoadRenderTexture(size, size);
        // The icon is often first wanted while the interface's own picture is being drawn: its
        // texture is drawn aside, away from that picture's target, clip and blending, which are
        // then put back (else what follows would be drawn onto the window and lost).
        drawAside(() =>
        {
            Raylib.BeginTextureMode(made);
            // Clear to transparent white so the soft edges stay white rather than greying.
            Raylib.ClearBackground(new Color(255, 255, 255, 0));
            IconPainter.Draw(kind, new Vector2(size * 0.5f, size * 0.5f), size, Color.White);
            Raylib.EndTextureMode();
        });
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        _textures[(kind, pixels)] = made;
        return made;
    }

    private void Clear()
    {
        foreach (var texture in _textures.Values)
            Raylib.UnloadRenderTexture(texture);
        _textures.Clear();
    }

    public void Dispose() => Clear();
}
