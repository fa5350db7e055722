using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Logging;
using Ringline.Engine.Ui;
using static Raylib_cs.Raylib;

namespace Ringline.Rendering;

/// <summary>
/// Draws the interface's draw list over the 3D view: images (plain, rounded or elliptic shapes, or pictures,
/// with horizontal, vertical and radial fills) and labels (aligned lines, with outline or shadow).
/// Pictures are loaded from the asset folder the first time they are drawn.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    // A rectangle's radial fill steps this finely, so its corners are met closely.
    private const float RadialStepDegrees = 3f;

    /// <summary>How far a round edge may stray from the true curve, in pixels.</summary>
    private const float CurveErrorPixels = 0.5f;

    private readonly TextPainter _text;
    private readonly string _assetFolder;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D?> _pictures = new(StringComparer.Ordinal);

    public UiPainter(TextPainter text, string assetFolder, Log log)
    {
        _text = text;
        _assetFolder = assetFolder;
        _log = log;
    }

    public void Draw(UiSystem ui)
    {
        var items = ui.GetDrawList();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.W <= 0.002f && item.EffectColor.W <= 0.002f) continue;
            if (item.Kind == UiDrawKind.Image && item.Image != null) DrawImage(in item, item.Image);
            else if (item.Kind == UiDrawKind.Label && item.Label != null) DrawLabel(in item, item.Label);
            else if (item.Kind == UiDrawKind.Focus) DrawFocus(in item);
        }
    }

    /// <summary>A rounded ring just outside the focused control, thick enough to see at a glance.</summary>
    private static void DrawFocus(in UiDrawItem item)
    {
        float unit = MathF.Max(0.5f, MathF.Min(item.PixelsPerUnit.X, item.PixelsPerUnit.Y));
        float thickness = MathF.Max(2f, 6f * unit);
        float gap = MathF.Max(2f, 6f * unit);
        UiScreenRect r = item.ScreenRect;
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        if (ring.Width <= 0 || ring.Height <= 0) return;
        float radius = MathF.Min(18f * unit + gap, MathF.Min(ring.Width, ring.Height) * 0.5f);
        float roundness = Math.Clamp(2f * radius / MathF.Min(ring.Width, ring.Height), 0f, 1f);
        DrawRectangleRoundedLinesEx(ring, roundness, 8, thickness, RaylibColors.From(item.Color));
    }

    // ----- images -----

    private void DrawImage(in UiDrawItem item, UiImage image)
    {
        UiScreenRect full = item.ScreenRect;
        if (full.Width <= 0 || full.Height <= 0) return;
        Color color = RaylibColors.From(item.Color);
        Texture2D? picture = image.Picture is { } p ? Picture(p.Name) : null;
        if (picture is Texture2D texture && image.PreserveAspect) full = Fit(full, texture);

        if (image.FillMethod == UiFillMethod.Radial360)
        {
            if (image.FillAmount <= 0f) return;
            image.RadialSweep(out float start, out float end);
            DrawRadial(full, start, end, image.Shape == UiImageShape.Ellipse && picture == null, picture, color);
            return;
        }

        UiScreenRect shown = image.FilledRect(full, out Vector2 uvMin, out Vector2 uvMax);
        if (shown.Width <= 0.01f || shown.Height <= 0.01f) return;
        if (picture is Texture2D tex)
        {
            var source = new Rectangle(uvMin.X * tex.Width, uvMin.Y * tex.Height, (uvMax.X - uvMin.X) * tex.Width, (uvMax.Y - uvMin.Y) * tex.Height);
            DrawTexturePro(tex, source, ToRectangle(shown), Vector2.Zero, 0f, color);
            return;
        }
        // A partly filled shape is the whole shape cut to the filled part, so rounded ends stay round.
        bool cut = image.FillMethod is UiFillMethod.Horizontal or UiFillMethod.Vertical && image.FillAmount < 1f;
        if (cut) BeginScissorMode((int)MathF.Floor(shown.X), (int)MathF.Floor(shown.Y), (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height));
        DrawShape(image.Shape, full, item.CornerRadiusPixels, color);
        if (cut) EndScissorMode();
    }

    private static void DrawShape(UiImageShape shape, UiScreenRect r, float radius, Color color)
    {
        switch (shape)
        {
            case UiImageShape.RoundedRectangle when radius > 0.5f:
                float roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
                DrawRectangleRounded(ToRectangle(r), roundness, ArcSegments(radius, 90f), color);
                break;
            case UiImageShape.Ellipse:
                Vector2 c = r.Center;
                DrawRadialFan(c, r.Width * 0.5f, r.Height * 0.5f, 0f, 360f, ellipse: true, texture: null, default, color);
                break;
            default:
                DrawRectangleRec(ToRectangle(r), color);
                break;
        }
    }

    private static void DrawRadial(UiScreenRect r, float start, float end, bool ellipse, Texture2D? picture, Color color) =>
        DrawRadialFan(r.Center, r.Width * 0.5f, r.Height * 0.5f, start, end, ellipse, picture, r, color);

    /// <summary>
    /// A fan of triangles from the centre over the sweep (degrees, 0 right, clockwise on screen), out to the
    /// ellipse or to the rectangle's edge; with a picture, each corner takes the picture's point beneath it.
    /// </summary>
    private static void DrawRadialFan(Vector2 centre, float halfWidth, float halfHeight, float start, float end, bool ellipse, Texture2D? texture, UiScreenRect r, Color color)
    {
        float sweep = end - start;
        if (sweep <= 0f) return;
        int steps = ellipse
            ? ArcSegments(MathF.Max(halfWidth, halfHeight), sweep)
            : Math.Max(1, (int)MathF.Ceiling(sweep / RadialStepDegrees));
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 previous = Edge(centre, halfWidth, halfHeight, start, ellipse);
        for (int s = 1; s <= steps; s++)
        {
            Vector2 next = Edge(centre, halfWidth, halfHeight, start + sweep * s / steps, ellipse);
            Rlgl.CheckRenderBatchLimit(4);
            // A quad with two corners at the centre is a triangle; raylib's batch draws quads natively.
            Corner(centre, r, texture != null);
            Corner(next, r, texture != null);
            Corner(previous, r, texture != null);
            Corner(centre, r, texture != null);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The fewest straight pieces for an arc of <paramref name="degrees"/> at <paramref name="radiusPixels"/> whose
    /// chords stray at most <see cref="CurveErrorPixels"/> from it (a chord over angle a misses by r·(1 − cos(a/2))).
    /// Small badges then cost a handful of triangles rather than a hundred, each a sliver that software GL shades
    /// whole blocks of pixels for.
    /// </summary>
    public static int ArcSegments(float radiusPixels, float degrees)
    {
        if (radiusPixels <= CurveErrorPixels || degrees <= 0f) return 1;
        float step = 2f * MathF.Acos(1f - CurveErrorPixels / radiusPixels) * 180f / MathF.PI;
        return Math.Clamp((int)MathF.Ceiling(degrees / step), 1, (int)MathF.Ceiling(degrees / RadialStepDegrees));
    }

    private static Vector2 Edge(Vector2 centre, float hw, float hh, float degrees, bool ellipse)
    {
        float a = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        if (ellipse) return new Vector2(centre.X + cos * hw, centre.Y + sin * hh);
        float tx = MathF.Abs(cos) < 1e-6f ? float.MaxValue : hw / MathF.Abs(cos);
        float ty = MathF.Abs(sin) < 1e-6f ? float.MaxValue : hh / MathF.Abs(sin);
        float t = MathF.Min(tx, ty);
        return new Vector2(centre.X + cos * t, centre.Y + sin * t);
    }

    private static void Corner(Vector2 p, UiScreenRect r, bool textured)
    {
        if (textured) Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static UiScreenRect Fit(UiScreenRect r, Texture2D texture)
    {
        if (texture.Width <= 0 || texture.Height <= 0) return r;
        float scale = MathF.Min(r.Width / texture.Width, r.Height / texture.Height);
        float w = texture.Width * scale, h = texture.Height * scale;
        return new UiScreenRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private Texture2D? Picture(string name)
    {
        if (_pictures.TryGetValue(name, out var cached)) return cached;
        string path = Path.Combine(_assetFolder, name);
        Texture2D? loaded = null;
        if (File.Exists(path))
        {
            var texture = LoadTexture(path);
            if (IsTextureValid(texture))
            {
                SetTextureFilter(texture, TextureFilter.Bilinear);
                loaded = texture;
            }
        }
        if (loaded == null) _log.Warning($"interface picture '{name}' not found in {_assetFolder}; drawn as a plain shape");
        _pictures[name] = loaded;
        return loaded;
    }

    // ----- labels -----

    private void DrawLabel(in UiDrawItem item, UiLabel label)
    {
        ReadOnlySpan<char> text = label.Shown;
        if (text.IsEmpty) return;
        // Fitted by the layout with the same font metrics this draws with.
        float size = MathF.Max(1f, item.FontPixelSize);
        UiScreenRect r = item.ScreenRect;
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float lineHeight = size * FontMetrics.LineSpacing;
        float blockHeight = FontMetrics.BlockHeight(lines, size);
        float top = label.VerticalAlign switch
        {
            UiVerticalAlign.Top => r.Y,
            UiVerticalAlign.Bottom => r.Bottom - blockHeight,
            _ => r.Y + (r.Height - blockHeight) * 0.5f,
        };
        Color color = RaylibColors.From(item.Color);
        Color effect = RaylibColors.From(item.EffectColor);
        float d = MathF.Max(1f, MathF.Round(item.EffectPixels));

        int lineStart = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text[lineStart..].IndexOf('\n');
            end = end < 0 ? text.Length : lineStart + end;
            ReadOnlySpan<char> part = text[lineStart..end];
            lineStart = end + 1;
            if (part.IsEmpty) continue;
            float width = _text.Measure(part, size, label.Bold).X;
            float x = label.HorizontalAlign switch
            {
                UiHorizontalAlign.Left => r.X,
                UiHorizontalAlign.Right => r.Right - width,
                _ => r.X + (r.Width - width) * 0.5f,
            };
            var at = new Vector2(x, top + line * lineHeight);
            if (label.Shadow && effect.A > 0) _text.Draw(part, at + new Vector2(d, d), size, effect, label.Bold);
            if (label.Outline && effect.A > 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    _text.Draw(part, at + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), size, effect, label.Bold);
                }
            }
            _text.Draw(part, at, size, color, label.Bold);
        }
    }

    private static Rectangle ToRectangle(UiScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        foreach (var texture in _pictures.Values)
            if (texture is Texture2D t) UnloadTexture(t);
        _pictures.Clear();
    }
}
