namespace tovask.Engine.Motion;

/// <summary>
/// Colours over a time from 0 to 1: keys (time, colour) blended linearly, the end colours held outside them; a
/// gradient without keys is white. Immutable; any thread.
/// </summary>
public sealed class Gradient
{
    private readonly (float Time, Color Colour)[] _keys;

    public Gradient(params (float Time, Color Colour)[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return Color.White;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Colour;
        }

        if (time >= _keys[^1].Time)
        {
            return _keys[^1].Colour;
        }

        var i = 1;
        while (_keys[i].Time < time)
        {
            i++;
        }

        var (ta, a) = _keys[i - 1];
        var (tb, b) = _keys[i];
        var t = tb > ta ? (time - ta) / (tb - ta) : 1f;
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }
}
