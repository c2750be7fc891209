using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Raylib_cs;
using EngineImage = Ironweb.Engine.Interface.Image;

using Ironweb.Engine.Rendering;

namespace Ironweb.Desktop.Interface;

/// <summary>
/// Draws the engine's shown widgets over the 3D picture, back to front, in the game's look:
/// rounded panels with soft shadows, raised buttons with hover and press looks and key caps,
/// the built-in icons, bars and pies. Each frame, inside the frame's drawing: <see cref="Prepare"/>
/// (layout, and the cached picture brought up to date), the 3D view (which may lay <see cref="Layer"/>
/// over itself as it reaches the window), then <see cref="Finish"/>. The window must be open (fonts
/// load on the first frame). The cached picture is covered by 64-pixel tiles, and only tiles that
/// anything can be drawn on are copied.
/// </summary>
public sealed class WidgetRenderer : IDisposable
{
    private const int TileSize = 64;

    private readonly TextCache _text = new();
    private readonly IconCache _icons;
    private readonly InterfaceCache _cache = new();
    private RenderTexture2D _picture;
    private bool _hasPicture;
    private bool[] _tiles = [];
    private int _tileColumns;
    private int _tileRows;
    private UiSystem? _ui;
    private bool _direct;
    private bool _layerReady;
    private UiRect _clip;
    private bool _clipping;
    private readonly bool _builtInFontOnly;
    private FontSet? _fonts;
    private RaylibMeasurer? _measurer;
    private float _scale = 1f;

    public WidgetRenderer() => _icons = new IconCache(DrawAside);

    /// <summary>A renderer that ignores the machine's fonts (to check the fallback look).</summary>
    internal WidgetRenderer(bool builtInFontOnly)
        : this() => _builtInFontOnly = builtInFontOnly;

    /// <summary>A renderer whose fonts were read and rasterised in the background (see <see cref="FontSet.PrepareInBackground"/>).</summary>
    internal WidgetRenderer(Task<FontSet.PreparedFaces> faces)
        : this() => _faces = faces;

    // Whether the cached picture is the target being drawn on, and the clip in force (window pixels).
    private bool _inPicture;
    private (int X, int Y, int Width, int Height)? _scissor;

    private void Scissor((int X, int Y, int Width, int Height)? box)
    {
        _scissor = box;
        if (box is { } b)
            Raylib.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
        else
            Raylib.EndScissorMode();
    }

    /// <summary>Runs drawing of another target (an icon's texture) with this renderer's target, clip and blending set aside, then puts them back.</summary>
    private void DrawAside(Action draw)
    {
        if (_scissor is not null)
            Raylib.EndScissorMode();
        if (_inPicture)
        {
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        draw();
        if (_inPicture)
            BeginPicture();
        if (_scissor is { } b)
            Raylib.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
    }

    private readonly Task<FontSet.PreparedFaces>? _faces;

    /// <summary>Where the interface font came from, once loaded (a file path, or "built-in").</summary>
    public string FontSource => _fonts?.Source ?? "not loaded";

    /// <summary>Times the cached interface picture was drawn again (it is shown from the cache while nothing changes).</summary>
    public long CacheRebuilds => _cache.Rebuilds;

    /// <summary>
    /// Lays the interface out for the window and brings the cached picture up to date (drawn whole,
    /// patched where it changed, or left as it is). Call inside the frame's drawing, before the 3D
    /// view or after it; <see cref="Layer"/> then says whether this frame's interface is that picture.
    /// </summary>
    public void Prepare(GameEngine engine, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _ui = UiSystem.Find(engine);
        _direct = false;
        _layerReady = false;
        ViewArea = new UiRect(0, 0, screenWidth, screenHeight);
        if (_ui is null)
            return;
        if (_fonts is null)
        {
            _fonts = _builtInFontOnly ? FontSet.BuiltIn() : _faces is not null ? FontSet.Load(_faces) : FontSet.Load();
            if (!_fonts.IsTrueType && !_builtInFontOnly)
                engine.Log.Info("interface font: no TrueType font was found in the system's font folders (DejaVu Sans, Liberation Sans, Noto Sans, Segoe UI, Arial); the built-in pixel font is used, and text looks coarse. On Debian or Ubuntu: apt-get install fonts-dejavu-core.");
            _measurer = new RaylibMeasurer(_fonts, _text, this);
        }
        // The layout measures text with the very font it is drawn with (a renderer may draw the
        // interfaces of more than one engine in turn: a watched replay's).
        if (!ReferenceEquals(_ui.Measurer, _measurer))
            _ui.Measurer = _measurer!;
        _ui.Layout(screenWidth, screenHeight);
        _scale = _ui.Scale;
        ViewArea = Interface.ViewArea.Of(_ui.DrawList, screenWidth, screenHeight, _scale);
        var draw = _cache.Decide(_ui);
        var fits = _hasPicture && _picture.Texture.Width == screenWidth && _picture.Texture.Height == screenHeight;
        if (draw is InterfaceDraw.Patch or InterfaceDraw.FromCache && !fits)
        {
            // The picture went with the window's old size: draw this frame directly and build it anew.
            _cache.Invalidate();
            draw = InterfaceDraw.Direct;
        }
        switch (draw)
        {
            case InterfaceDraw.Direct:
                _direct = true;
                return;
            case InterfaceDraw.Rebuild:
                Rebuild(_ui, screenWidth, screenHeight);
                break;
            case InterfaceDraw.Patch:
                Patch(_ui);
                break;
        }
        _layerReady = true;
    }

    /// <summary>Whether buttons show their key caps; a watched replay's interface leaves them out, since its keys are not the watcher's.</summary>
    public bool DrawsKeyCaps { get; init; } = true;

    /// <summary>Lets go of the interface drawn last (an engine that has gone), so that the next one is drawn whole, never from a picture of the last.</summary>
    public void Forget()
    {
        _ui = null;
        _cache.Invalidate();
    }

    /// <summary>Where this frame's interface lets the 3D view be seen (see <see cref="Interface.ViewArea"/>), in window pixels; set by <see cref="Prepare"/>.</summary>
    public UiRect ViewArea { get; private set; }

    /// <summary>The cached picture, when this frame's interface is shown from it (premultiplied colours, upside down as render textures are).</summary>
    public Texture2D? Layer => _layerReady ? _picture.Texture : null;

    /// <summary>Puts this frame's interface on the window: widget by widget when it is drawn directly, else the cached picture's tiles that hold something, unless the picture was already composited with the 3D view.</summary>
    public void Finish(bool layerComposited)
    {
        if (_ui is null)
            return;
        if (_direct)
            DrawWidgets(_ui, null);
        else if (_layerReady && !layerComposited)
            ShowPicture(_picture.Texture.Width, _picture.Texture.Height);
    }

    /// <summary>
    /// Draws the widgets into the cached picture: colours blended as over the window but kept
    /// premultiplied by their coverage, so that showing the picture over the 3D view later gives
    /// the same pixels.
    /// </summary>
    private void Rebuild(UiSystem ui, int width, int height)
    {
        if (!_hasPicture || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            if (_hasPicture)
                Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(width, height);
            _hasPicture = true;
            _tileColumns = (width + TileSize - 1) / TileSize;
            _tileRows = (height + TileSize - 1) / TileSize;
            _tiles = new bool[_tileColumns * _tileRows];
        }
        BeginPicture();
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        DrawWidgets(ui, null);
        EndPicture();
    }

    /// <summary>Draws again only the dirty regions of the cached picture: each cleared, then every widget that reaches into it drawn in order, clipped to it.</summary>
    private void Patch(UiSystem ui)
    {
        BeginPicture();
        foreach (var region in _cache.DirtyRegions)
        {
            _clip = region;
            _clipping = true;
            Scissor(((int)region.X, (int)region.Y, (int)region.Width, (int)region.Height));
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            DrawWidgets(ui, region);
        }
        _clipping = false;
        Scissor(null);
        EndPicture();
    }

    private void BeginPicture()
    {
        _inPicture = true;
        Raylib.BeginTextureMode(_picture);
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends the picture's drawing and notes which tiles of the window anything can be on.</summary>
    private void EndPicture()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _inPicture = false;
        Array.Clear(_tiles);
        foreach (var bounds in _cache.Bounds)
            Touch(bounds);
    }

    /// <summary>Shows the cached picture, copying only runs of the tiles that hold something.</summary>
    private void ShowPicture(int width, int height)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var row = 0; row < _tileRows; row++)
        {
            var column = 0;
            while (column < _tileColumns)
            {
                if (!_tiles[(row * _tileColumns) + column])
                {
                    column++;
                    continue;
                }
                var first = column;
                while (column < _tileColumns && _tiles[(row * _tileColumns) + column])
                    column++;
                var x = first * TileSize;
                var y = row * TileSize;
                var w = Math.Min(width, column * TileSize) - x;
                var h = Math.Min(height, y + TileSize) - y;
                // The picture is upside down in its texture.
                var source = new Rectangle(x, height - y - h, w, -h);
                Raylib.DrawTexturePro(_picture.Texture, source, new Rectangle(x, y, w, h), Vector2.Zero, 0f, Color.White);
            }
        }
        Raylib.EndBlendMode();
    }

    /// <summary>Marks the tiles a box covers.</summary>
    private void Touch(UiRect box)
    {
        if (box.Width <= 0f || box.Height <= 0f || box.Right < 0f || box.Bottom < 0f)
            return;
        var c0 = Math.Clamp((int)MathF.Floor(box.X / TileSize), 0, _tileColumns - 1);
        var c1 = Math.Clamp((int)MathF.Floor(box.Right / TileSize), 0, _tileColumns - 1);
        var r0 = Math.Clamp((int)MathF.Floor(box.Y / TileSize), 0, _tileRows - 1);
        var r1 = Math.Clamp((int)MathF.Floor(box.Bottom / TileSize), 0, _tileRows - 1);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
                _tiles[(r * _tileColumns) + c] = true;
        }
    }

    /// <summary>A clip inside the widgets (a filling bar, a pie), kept within the dirty region being patched.</summary>
    private void BeginClip(Rectangle rect)
    {
        var x0 = (int)rect.X;
        var y0 = (int)rect.Y;
        var x1 = x0 + (int)MathF.Ceiling(rect.Width);
        var y1 = y0 + (int)MathF.Ceiling(rect.Height);
        if (_clipping)
        {
            x0 = Math.Max(x0, (int)_clip.X);
            y0 = Math.Max(y0, (int)_clip.Y);
            x1 = Math.Min(x1, (int)_clip.Right);
            y1 = Math.Min(y1, (int)_clip.Bottom);
        }
        Scissor((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
    }

    private void EndClip() =>
        Scissor(_clipping ? ((int)_clip.X, (int)_clip.Y, (int)_clip.Width, (int)_clip.Height) : null);

    /// <summary>Draws the shown widgets back to front; with a region, only those that reach into it.</summary>
    private void DrawWidgets(UiSystem ui, UiRect? region)
    {
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var widget = list[i];
            if (!widget.IsShown || widget.EffectiveOpacity <= InterfaceCache.MinDrawnOpacity)
                continue;
            if (region is { } only && !InterfaceCache.Overlaps(only, InterfaceCache.DrawnBounds(widget, _scale)))
                continue;
            switch (widget)
            {
                case Panel panel: DrawPanel(panel); break;
                case Button button:
                    DrawButton(button);
                    if (ui.ShowsFocus && ReferenceEquals(button, ui.FocusedButton))
                        DrawFocus(button);
                    break;
                case EngineImage image: DrawImage(image); break;
                case Text text: DrawText(text); break;
            }
        }
    }

    // ---- Panels ----

    private void DrawPanel(Panel panel)
    {
        var rect = ToRect(panel.ScreenRect);
        var opacity = panel.EffectiveOpacity;
        var radius = panel.CornerRadius * _scale;
        if (panel.Shadow)
            DrawShadow(rect, radius, opacity * panel.Color.A);
        FillRounded(rect, radius, ToColor(panel.Color, opacity));
        if (panel.BorderWidth > 0f)
            StrokeRounded(rect, radius, Math.Max(1f, panel.BorderWidth * _scale), ToColor(panel.BorderColor, opacity));
    }

    private void DrawShadow(Rectangle rect, float radius, float strength)
    {
        // A few widening, fading layers offset downwards read as a soft shadow.
        for (var i = 3; i >= 1; i--)
        {
            var grow = i * 3f * _scale;
            var r = new Rectangle(rect.X - grow, rect.Y - grow + (6f * _scale), rect.Width + (2f * grow), rect.Height + (2f * grow));
            FillRounded(r, radius + grow, new Color(0, 0, 0, (int)(40 * strength / i)));
        }
    }

    // ---- Buttons ----

    private void DrawButton(Button button)
    {
        var rect = ToRect(button.ScreenRect);
        var opacity = button.EffectiveOpacity;
        var state = button.State;
        var fill = button.ShownColor;
        var radius = button.CornerRadius * _scale;
        var depth = MathF.Round(Math.Max(2f, 4f * _scale));
        var sink = state == ButtonState.Pressed ? depth * 0.75f : 0f;

        // The raised look: a darker base under the face, which sinks into it when pressed.
        var baseRect = new Rectangle(rect.X, rect.Y + depth, rect.Width, rect.Height);
        FillRounded(baseRect, radius, ToColor(fill.Shade(-0.55f), opacity * Math.Max(0.6f, fill.A)));
        var face = new Rectangle(rect.X, rect.Y + sink, rect.Width, rect.Height);
        if (state != ButtonState.Disabled)
        {
            // A lighter lip along the top edge catches the light.
            FillRounded(face, radius, ToColor(fill.Shade(0.22f), opacity));
            var lip = MathF.Round(Math.Max(1f, 1.5f * _scale));
            FillRounded(new Rectangle(face.X, face.Y + lip, face.Width, face.Height - lip), radius, ToColor(fill, opacity));
        }
        else
        {
            FillRounded(face, radius, ToColor(fill, opacity));
        }
        if (button.BorderWidth > 0f)
        {
            var border = state == ButtonState.Hovered ? button.BorderColor.Shade(0.5f) with { A = Math.Min(1f, button.BorderColor.A * 2.2f) } : button.BorderColor;
            StrokeRounded(face, radius, Math.Max(1f, button.BorderWidth * _scale), ToColor(border, opacity));
        }

        var dim = state == ButtonState.Disabled ? 0.45f : 1f;
        var fonts = _fonts!;
        // The layout placed the cap, icon and label from the measured text; only the press sinks them.
        var size = DrawPixels(button.LabelPixels);
        var label = button.Label;
        var labelBytes = label.Length > 0 ? _text.Utf8(label) : null;
        var keyText = button.KeyCapText;
        var capBytes = DrawsKeyCaps && keyText.Length > 0 && button.CapBox.Width > 0f ? _text.Utf8(keyText) : null;

        if (capBytes is not null)
        {
            var box = button.CapBox;
            var capSize = DrawPixels(button.CapPixels);
            var cap = new Rectangle(box.X, box.Y + sink, box.Width, box.Height);
            FillRounded(new Rectangle(cap.X, cap.Y + (2f * _scale), cap.Width, cap.Height), cap.Height * 0.25f, new Color(0, 0, 0, (int)(110 * opacity * dim)));
            FillRounded(cap, cap.Height * 0.25f, new Color(238, 236, 230, (int)(255 * opacity * dim)));
            var capTextWidth = TextCache.Measure(fonts.Bold, capBytes, capSize, Spacing(capSize));
            DrawUtf8(fonts.Bold, capBytes, new Vector2(MathF.Round(cap.X + ((cap.Width - capTextWidth) * 0.5f)), MathF.Round(cap.Y + ((cap.Height - capSize) * 0.5f))), capSize,
                new Color(28, 30, 34, (int)(255 * opacity * dim)), fakeBold: !fonts.HasBoldFace);
        }
        if (button.IconBox.Width > 0f)
        {
            var icon = button.IconBox;
            _icons.Draw(button.Icon, new Vector2(icon.X + (icon.Width * 0.5f), icon.Y + (icon.Height * 0.5f) + sink), icon.Width, ToColor(button.IconColor, opacity * dim));
        }
        if (labelBytes is not null)
        {
            var pos = new Vector2(MathF.Round(button.LabelBox.X), MathF.Round(button.LabelBox.Y + sink));
            var labelColor = ToColor(button.LabelColor, opacity * dim);
            if (button.LabelColor.R + button.LabelColor.G + button.LabelColor.B > 1.5f)
                DrawUtf8(fonts.Bold, labelBytes, pos + new Vector2(0, Math.Max(1f, size * 0.06f)), size, new Color(0, 0, 0, (int)(120 * opacity * dim)), !fonts.HasBoldFace);
            DrawUtf8(fonts.Bold, labelBytes, pos, size, labelColor, fakeBold: !fonts.HasBoldFace);
        }
    }

    /// <summary>The keys' focus: a bright amber ring just outside the button, so it reads on any fill.</summary>
    private void DrawFocus(Button button)
    {
        var rect = ToRect(button.ScreenRect);
        var gap = MathF.Round(Math.Max(2f, 3f * _scale));
        var thickness = MathF.Round(Math.Max(2f, 3f * _scale));
        var ring = new Rectangle(rect.X - gap - thickness, rect.Y - gap - thickness, rect.Width + (2f * (gap + thickness)), rect.Height + (2f * (gap + thickness)) + MathF.Round(Math.Max(2f, 4f * _scale)));
        StrokeRounded(ring, (button.CornerRadius * _scale) + gap + thickness, thickness, ToColor(UiTheme.Accent.Shade(0.25f), button.EffectiveOpacity));
    }

    // ---- Images ----

    private void DrawImage(EngineImage image)
    {
        var rect = ToRect(image.ScreenRect);
        var opacity = image.EffectiveOpacity;
        var color = ToColor(image.Color, opacity);
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (image.Icon != IconKind.None)
        {
            DrawIconImage(image, rect, color, fill, opacity);
            return;
        }
        var circle = image.Shape == ImageShape.Circle;
        var centre = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        var radius = circle ? Math.Min(rect.Width, rect.Height) * 0.5f : image.CornerRadius * _scale;
        if (image.BackColor.A > 0f && fill < 1f)
        {
            var back = ToColor(image.BackColor, opacity);
            if (circle)
                Raylib.DrawCircleV(centre, radius, back);
            else
                FillRounded(rect, radius, back);
        }
        if (fill <= 0f)
            return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical when circle:
                var clip = FillClip(rect, image.FillMethod, fill);
                BeginClip(clip);
                Raylib.DrawCircleV(centre, radius, color);
                EndClip();
                break;
            case FillMethod.Horizontal or FillMethod.Vertical:
                var part = FillClip(rect, image.FillMethod, fill);
                FillRounded(part, Math.Min(radius, Math.Min(part.Width, part.Height) * 0.5f), color);
                break;
            case FillMethod.Radial360 when fill < 1f:
                if (circle)
                {
                    Raylib.DrawCircleSector(centre, radius, -90f, -90f + (360f * fill), Math.Max(24, (int)(72 * fill)), color);
                }
                else
                {
                    var reach = MathF.Sqrt((rect.Width * rect.Width) + (rect.Height * rect.Height)) * 0.5f;
                    BeginClip(rect);
                    Raylib.DrawCircleSector(centre, reach, -90f, -90f + (360f * fill), Math.Max(24, (int)(72 * fill)), color);
                    EndClip();
                }
                break;
            default:
                if (circle)
                    Raylib.DrawCircleV(centre, radius, color);
                else
                    FillRounded(rect, radius, color);
                break;
        }
    }

    private void DrawIconImage(EngineImage image, Rectangle rect, Color color, float fill, float opacity)
    {
        var side = Math.Min(rect.Width, rect.Height);
        var centre = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        if (fill >= 1f || image.FillMethod == FillMethod.None)
        {
            _icons.Draw(image.Icon, centre, side, color);
            return;
        }
        var back = image.BackColor.A > 0f ? ToColor(image.BackColor, opacity) : new Color(color.R, color.G, color.B, (byte)(color.A * 0.28f));
        _icons.Draw(image.Icon, centre, side, back);
        if (fill <= 0f)
            return;
        if (image.FillMethod == FillMethod.Radial360)
        {
            // A pie cannot clip an icon; a progress ring around it says the same.
            Raylib.DrawRing(centre, side * 0.5f, side * 0.58f, -90f, -90f + (360f * fill), Math.Max(16, (int)(64 * fill)), color);
            _icons.Draw(image.Icon, centre, side, new Color(color.R, color.G, color.B, (byte)(color.A * (0.35f + (0.65f * fill)))));
            return;
        }
        var clip = FillClip(rect, image.FillMethod, fill);
        BeginClip(clip);
        _icons.Draw(image.Icon, centre, side, color);
        EndClip();
    }

    private static Rectangle FillClip(Rectangle rect, FillMethod method, float fill) => method == FillMethod.Vertical
        ? new Rectangle(rect.X, rect.Y + (rect.Height * (1f - fill)), rect.Width, rect.Height * fill)
        : new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);

    // ---- Text ----

    private void DrawText(Text text)
    {
        if (text.Content.Length == 0)
            return;
        var fonts = _fonts!;
        var font = text.Bold ? fonts.Bold : fonts.Regular;
        var fakeBold = text.Bold && !fonts.HasBoldFace;
        var rect = text.ScreenRect;
        var opacity = text.EffectiveOpacity;
        // Lines, widths and size are the layout's, measured in this font.
        var size = DrawPixels(text.DrawnPixels);
        var lines = text.DrawnLineCount;
        var widths = text.DrawnLineWidths;
        if (lines == 0)
            return;
        var lineHeight = size * text.LineSpacing;
        var blockHeight = size + ((lines - 1) * lineHeight);
        var (h, v) = Split(text.Alignment);
        var y = v switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - blockHeight) * 0.5f),
            _ => rect.Bottom - blockHeight,
        };
        var color = ToColor(text.Color, opacity);
        var shadow = new Color(0, 0, 0, (int)(150 * opacity * text.Color.A));
        var outline = ToColor(text.OutlineColor, opacity * text.Color.A);
        for (var i = 0; i < lines; i++)
        {
            var width = widths[i];
            var x = h switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - width) * 0.5f),
                _ => rect.Right - width,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + (i * lineHeight)));
            var bytes = _text.Utf8(text.DrawnLine(i));
            if (text.Shadow)
            {
                var off = Math.Max(1f, MathF.Round(size * 0.055f));
                DrawUtf8(font, bytes, pos + new Vector2(off * 0.6f, off), size, shadow, fakeBold);
            }
            if (text.Outline)
            {
                var o = Math.Max(1f, MathF.Round(size * 0.045f));
                for (var k = 0; k < 8; k++)
                {
                    var angle = k * (MathF.PI / 4f);
                    DrawUtf8(font, bytes, pos + new Vector2(MathF.Cos(angle) * o, MathF.Sin(angle) * o), size, outline, fakeBold);
                }
            }
            DrawUtf8(font, bytes, pos, size, color, fakeBold);
        }
    }

    private static (int Horizontal, int Vertical) Split(TextAlign align) => ((int)align % 3, (int)align / 3);

    // ---- Helpers ----

    /// <summary>The pixel size to draw the layout's size at: as laid out for a TrueType face; the bitmap font only at whole multiples of its size, never above the layout's.</summary>
    private float DrawPixels(float px)
    {
        if (_fonts!.IsTrueType)
            return px;
        var baseSize = Math.Max(1, _fonts.Regular.BaseSize);
        return Math.Max(1, (int)MathF.Floor(px / baseSize)) * baseSize;
    }

    internal float Spacing(float size) => _fonts!.IsTrueType ? 0f : size / Math.Max(1, _fonts.Regular.BaseSize);

    /// <summary>Measures for the layout with the fonts this renderer draws with.</summary>
    private sealed class RaylibMeasurer(FontSet fonts, TextCache cache, WidgetRenderer renderer) : ITextMeasurer
    {
        public string Source => fonts.Source;

        public float Width(ReadOnlySpan<char> line, float pixelSize, bool bold)
        {
            if (line.IsEmpty)
                return 0f;
            var size = renderer.DrawPixels(pixelSize);
            return TextCache.Measure(bold ? fonts.Bold : fonts.Regular, cache.Utf8(line), size, renderer.Spacing(size));
        }
    }

    private unsafe void DrawUtf8(Font font, byte[] utf8, Vector2 pos, float size, Color color, bool fakeBold)
    {
        var spacing = Spacing(size);
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, color);
            if (fakeBold)
                Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(Math.Max(1f, size / 24f), 0), size, spacing, color);
        }
    }

    private static void FillRounded(Rectangle rect, float radius, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
            return;
        var shorter = Math.Min(rect.Width, rect.Height);
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        var roundness = Math.Min(1f, (2f * radius) / shorter);
        Raylib.DrawRectangleRounded(rect, roundness, Segments(radius), color);
    }

    private static void StrokeRounded(Rectangle rect, float radius, float thickness, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
            return;
        var shorter = Math.Min(rect.Width, rect.Height);
        var inner = new Rectangle(rect.X + (thickness * 0.5f), rect.Y + (thickness * 0.5f), rect.Width - thickness, rect.Height - thickness);
        var r = Math.Max(0f, radius - (thickness * 0.5f));
        var roundness = r <= 0.5f ? 0f : Math.Min(1f, (2f * r) / Math.Max(1f, shorter - thickness));
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Segments(radius), thickness, color);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 6, 24);

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToColor(ColorRgba c, float opacity) =>
        new(ColorRgba.ToByte(c.R), ColorRgba.ToByte(c.G), ColorRgba.ToByte(c.B), ColorRgba.ToByte(c.A * opacity));

    public void Dispose()
    {
        if (_hasPicture)
            Raylib.UnloadRenderTexture(_picture);
        _hasPicture = false;
        _fonts?.Dispose();
        _fonts = null;
        _icons.Dispose();
    }
}
