using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Ui;
using static Raylib_cs.Raylib;

namespace Ringline.Rendering;

/// <summary>
/// Outlined lines of interface text drawn once into a small picture each and then stamped as one quad a frame,
/// with the bookkeeping of <see cref="OutlinedTextCache"/>. Pictures are made before the frame's world is drawn,
/// where switching the drawing target costs software GL no extra pass over the screen.
/// </summary>
internal sealed class OutlinedTextPictures : IDisposable
{
    // GL blend factors and equation for the pictures: colour blends as usual, coverage adds up as layers do over
    // one another.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly TextPainter _text;
    private readonly RenderTexture2D[] _pictures = new RenderTexture2D[OutlinedTextCache.Capacity];
    private readonly bool[] _hasPicture = new bool[OutlinedTextCache.Capacity];
    private readonly int[] _pads = new int[OutlinedTextCache.Capacity];

    public OutlinedTextPictures(TextPainter text) => _text = text;

    public OutlinedTextCache Cache { get; } = new();

    /// <summary>Lines stamped from a picture since the frame began.</summary>
    public int Stamped { get; private set; }

    /// <summary>Starts a frame; call before anything of it is drawn.</summary>
    public void BeginFrame()
    {
        Cache.BeginFrame();
        Stamped = 0;
    }

    /// <summary>Notes a line that will be drawn this frame, making its picture now if it has stayed the same.</summary>
    public void Prepare(in OutlinedLine line)
    {
        int slot = Cache.Note(line);
        if (slot < 0) return;
        Make(slot, Cache.Line(slot));
        Cache.Made(slot);
    }

    /// <summary>Draws the line: stamped from its picture when it has one, otherwise copy by copy.</summary>
    public void Draw(in OutlinedLine line)
    {
        int slot = Cache.Picture(line);
        if (slot < 0)
        {
            DrawDirect(line, line.Position);
            return;
        }
        var texture = _pictures[slot].Texture;
        // Render textures are stored bottom up, hence the negative height.
        DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Corner(line.Position, _pads[slot]), Color.White);
        Stamped++;
    }

    /// <summary>The eight outline copies and the text on top, each placed at whole pixels by the text painter.</summary>
    private void DrawDirect(in OutlinedLine line, Vector2 at)
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            _text.Draw(line.Text, at + new Vector2(MathF.Cos(a) * line.Distance, MathF.Sin(a) * line.Distance), line.Size, line.Outline, line.Bold);
        }
        _text.Draw(line.Text, at, line.Size, line.Fill, line.Bold);
    }

    /// <summary>
    /// Draws the line into the slot's picture, cleared to the outline's colour with no coverage. The outline
    /// copies then leave that colour as it is and only add coverage, and the text on top blends over outline that
    /// is opaque wherever the text has an edge (at least three copies lie fully under each edge pixel, so an
    /// outline of 80% opacity already covers 99%), so stamping the picture with ordinary blending gives what
    /// drawing the nine copies on the screen gives. Fainter outlines would not; such lines are not kept.
    /// </summary>
    private void Make(int slot, in OutlinedLine line)
    {
        Vector2 extent = _text.Measure(line.Text, line.Size, line.Bold);
        // Room for the outline and for glyphs that reach past their advance and the atlas's padding.
        int pad = (int)MathF.Ceiling(line.Distance + line.Size * 0.25f) + 4;
        int width = RoundUp((int)MathF.Ceiling(extent.X) + 2 * pad + 2);
        int height = RoundUp((int)MathF.Ceiling(MathF.Max(extent.Y, line.Size * FontMetrics.LineSpacing)) + 2 * pad + 2);
        if (_hasPicture[slot] && (_pictures[slot].Texture.Width != width || _pictures[slot].Texture.Height != height))
        {
            UnloadRenderTexture(_pictures[slot]);
            _hasPicture[slot] = false;
        }
        if (!_hasPicture[slot])
        {
            _pictures[slot] = LoadRenderTexture(width, height);
            _hasPicture[slot] = true;
        }
        _pads[slot] = pad;
        BeginTextureMode(_pictures[slot]);
        ClearBackground(line.Outline with { A = 0 });
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        // Shifted by whole pixels only, so every copy rounds to the same pixel it would round to on the screen.
        DrawDirect(line, line.Position - Corner(line.Position, pad));
        EndBlendMode();
        EndTextureMode();
    }

    /// <summary>
    /// The picture's top-left corner on the screen: an even number of pixels, since text is placed by rounding
    /// halves to even and a shift by an odd number would round some copies the other way.
    /// </summary>
    private static Vector2 Corner(Vector2 at, int pad) =>
        new(2f * MathF.Floor((at.X - pad) * 0.5f), 2f * MathF.Floor((at.Y - pad) * 0.5f));

    private static int RoundUp(int pixels) => (pixels + 15) & ~15;

    public void Dispose()
    {
        for (int i = 0; i < _pictures.Length; i++)
        {
            if (_hasPicture[i]) UnloadRenderTexture(_pictures[i]);
            _hasPicture[i] = false;
        }
    }
}
