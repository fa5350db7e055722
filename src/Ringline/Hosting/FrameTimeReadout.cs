using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ringline.Hosting;

/// <summary>
/// The small frame-time readout in the top left corner: the last frames' mean in milliseconds and the frames a
/// second that makes. It changes four times a second so it can be read, and each text is made once, so a
/// steady frame allocates nothing.
/// </summary>
internal sealed class FrameTimeReadout
{
    private const double UpdateSeconds = 0.25;
    private readonly Dictionary<int, string> _texts = new();
    private double _sumMs;
    private int _frames;
    private double _sinceUpdate;
    private string _text = "";

    public void Record(double frameMs)
    {
        _sumMs += frameMs;
        _frames++;
        _sinceUpdate += frameMs / 1000.0;
        if (_sinceUpdate < UpdateSeconds) return;
        int tenths = (int)Math.Clamp(Math.Round(_sumMs / _frames * 10.0), 1, 99999);
        if (!_texts.TryGetValue(tenths, out var text))
        {
            double ms = tenths / 10.0;
            text = string.Create(CultureInfo.InvariantCulture, $"{ms:F1} ms  {1000.0 / ms:F0} fps");
            _texts[tenths] = text;
        }
        _text = text;
        _sumMs = 0;
        _frames = 0;
        _sinceUpdate = 0;
    }

    public void Draw()
    {
        if (_text.Length == 0) return;
        int width = MeasureText(_text, 20);
        DrawRectangle(6, 6, width + 16, 30, new Color(0, 0, 0, 170));
        DrawText(_text, 14, 11, 20, new Color(255, 236, 150, 255));
    }
}
