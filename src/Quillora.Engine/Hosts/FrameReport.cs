namespace Quillora.Engine;

/// <summary>Frame timings for benchmarks, printed once a second as one line.</summary>
internal sealed class FrameReport
{
    private readonly List<double> _draw = new(), _swap = new(), _intervals = new();
    private double _lastEnd = double.NaN, _lineStart = double.NaN;
    private double _turnsStart = double.NaN;
    private int _turns;

    // Each turn of the loop is one wake-up of the window's thread, drawn or not: "loop n N seconds S" about once a second.
    public void Turn(double now)
    {
        if (double.IsNaN(_turnsStart)) _turnsStart = now;
        _turns++;
        if (now - _turnsStart < 1.0) return;
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"loop n {_turns} seconds {now - _turnsStart:F3}"));
        Console.Out.Flush();
        _turns = 0;
        _turnsStart = now;
    }

    public void Add(double began, double drawn, double ended, bool continuous)
    {
        if (double.IsNaN(_lineStart)) _lineStart = began;
        _draw.Add((drawn - began) * 1000);
        _swap.Add((ended - drawn) * 1000);
        if (continuous && !double.IsNaN(_lastEnd)) _intervals.Add((ended - _lastEnd) * 1000);
        _lastEnd = ended;
        if (ended - _lineStart < 1.0) return;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(ci, $"frames n {_draw.Count} draw-ms {_draw.Average():F3} max {_draw.Max():F3} swap-ms {_swap.Average():F3} intervals-ms {string.Join(',', _intervals.Select(v => v.ToString("F2", ci)))}"));
        Console.Out.Flush();
        _draw.Clear(); _swap.Clear(); _intervals.Clear();
        _lineStart = ended;
    }
}
