namespace SoundAuthoring.Synth;

/// <summary>
/// A value that moves in straight lines between (time, value) keys and holds its end values outside them.
/// Reads are expected in rising time order, so lookups only ever walk forward.
/// </summary>
public sealed class KeyframeTrack
{
    private readonly List<(double Time, double Value)> _keys = [];
    private int _cursor;

    public void Add(double time, double value)
    {
        // Keys that land out of order (very short sounds) are pushed to the previous time to keep the line monotonic.
        var t = _keys.Count > 0 ? Math.Max(time, _keys[^1].Time) : time;
        _keys.Add((t, value));
    }

    public double At(double time)
    {
        if (_keys.Count == 0)
        {
            return 0;
        }
        if (_cursor > 0 && time < _keys[_cursor].Time)
        {
            _cursor = 0;
        }
        while (_cursor < _keys.Count - 1 && _keys[_cursor + 1].Time <= time)
        {
            _cursor++;
        }
        var (t0, v0) = _keys[_cursor];
        if (_cursor == _keys.Count - 1 || time <= t0)
        {
            return v0;
        }
        var (t1, v1) = _keys[_cursor + 1];
        return t1 <= t0 ? v1 : v0 + (v1 - v0) * (time - t0) / (t1 - t0);
    }
}
