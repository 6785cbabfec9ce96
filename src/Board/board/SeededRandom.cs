/// <summary>
/// The subtractive generator every seeded draw of a match comes from. Written out in full so that both
/// clients produce the same sequence on every platform, whatever the framework's own Random does.
/// </summary>
public sealed class SeededRandom
{
    const int MBIG = int.MaxValue;
    const int MSEED = 161803398;

    readonly int[] _seedArray = new int[56];
    int _inext;
    int _inextp;
    // The digest is taken after every tick and most ticks draw nothing from most generators: kept until the next draw.
    ulong _hash;
    bool _hashed;

    public SeededRandom(int seed)
    {
        int subtraction = seed == int.MinValue ? MBIG : Math.Abs(seed);
        int mj = MSEED - subtraction;
        _seedArray[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            _seedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += MBIG;
            mj = _seedArray[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                _seedArray[i] -= _seedArray[1 + (i + 30) % 55];
                if (_seedArray[i] < 0) _seedArray[i] += MBIG;
            }
        }
        _inext = 0;
        _inextp = 21;
    }

    SeededRandom(SeededRandom other)
    {
        Array.Copy(other._seedArray, _seedArray, _seedArray.Length);
        _inext = other._inext;
        _inextp = other._inextp;
        _hash = other._hash;
        _hashed = other._hashed;
    }

    /// <summary>An independent generator in the same state: both draw the same sequence from here on.</summary>
    public SeededRandom Clone() => new SeededRandom(this);

    /// <summary>One raw draw in 0 … 2³¹ − 2.</summary>
    public int NextRaw()
    {
        int locINext = _inext + 1;
        if (locINext >= 56) locINext = 1;
        int locINextp = _inextp + 1;
        if (locINextp >= 56) locINextp = 1;
        int r = _seedArray[locINext] - _seedArray[locINextp];
        if (r == MBIG) r--;
        if (r < 0) r += MBIG;
        _seedArray[locINext] = r;
        _inext = locINext;
        _inextp = locINextp;
        _hashed = false;
        return r;
    }

    /// <summary>a ≤ result &lt; b; Next(a, a) = a.</summary>
    public int Next(int a, int b)
    {
        double d = NextRaw() * (1.0 / MBIG);
        return a + (int)(d * ((long)b - a));
    }

    /// <summary>A digest of the whole state, for lockstep checksums.</summary>
    public ulong StateHash()
    {
        if (_hashed) return _hash;
        ulong h = 1469598103934665603UL;
        foreach (int v in _seedArray) h = (h ^ (uint)v) * 1099511628211UL;
        h = (h ^ (uint)_inext) * 1099511628211UL;
        h = (h ^ (uint)_inextp) * 1099511628211UL;
        _hash = h;
        _hashed = true;
        return h;
    }
}
