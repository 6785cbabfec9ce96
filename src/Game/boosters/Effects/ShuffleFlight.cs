using System.Collections;
using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Utils;

/// <summary>
/// The shuffle's animation: every piece lifts off its cell, the board's pieces swirl round the board's centre in
/// one vortex, and each lands on its new cell with a bounce. Only the pictures move; the cells changed before.
/// </summary>
public static class ShuffleFlight
{
    public const float LiftEnd = 0.18f;
    public const float LandStart = 0.82f;
    /// <summary>One piece's flight, lift to landing.</summary>
    public const float Duration = 0.95f;
    /// <summary>The pieces set off one after another, column by column, this far apart.</summary>
    public const float Stagger = 0.006f;
    /// <summary>How high a piece lifts, in cells, and how much it grows while in the air.</summary>
    public const float LiftCells = 0.3f;
    public const float AirScale = 1.25f;
    /// <summary>How far round the centre the vortex carries every piece beyond its own path, in turns.</summary>
    public const float ExtraTurn = 0.5f;
    /// <summary>How much the vortex pulls the pieces toward the centre halfway through.</summary>
    public const float Pull = 0.45f;

    /// <summary>Where a piece is drawn at <paramref name="t"/> (0 … 1) of its flight, and its size against rest.</summary>
    public static (Vector3 position, float scale) At(Vector3 from, Vector3 to, Vector3 centre, float cell, float t)
    {
        var up = new Vector3(0, LiftCells * cell, 0);
        if (t <= LiftEnd)
        {
            float k = Easing.Evaluate(Ease.OutQuad, t / LiftEnd);
            return (from + up * k, 1 + (AirScale - 1) * k);
        }
        if (t >= LandStart)
        {
            float k = (t - LandStart) / (1 - LandStart);
            var landing = Vector3.Lerp(to + up, to, Easing.Evaluate(Ease.InQuad, k));
            return (landing, AirScale - (AirScale - 1) * Easing.Evaluate(Ease.OutBounce, k));
        }
        float u = Easing.Evaluate(Ease.InOutSine, (t - LiftEnd) / (LandStart - LiftEnd));
        var a = from + up - centre;
        var b = to + up - centre;
        float a0 = MathF.Atan2(a.Y, a.X);
        float turn = MathF.Atan2(b.Y, b.X) - a0;
        while (turn <= 0) turn += 2 * MathF.PI;
        float angle = a0 + (turn + ExtraTurn * 2 * MathF.PI) * u;
        float radius = (a.Length() * (1 - u) + b.Length() * u) * (1 - Pull * MathF.Sin(MathF.PI * u));
        return (centre + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, from.Z - centre.Z), AirScale);
    }

    /// <summary>How long a shuffle of <paramref name="pieces"/> pieces takes, the last landing included.</summary>
    public static float Total(int pieces) => Duration + Stagger * Math.Max(0, pieces - 1);

    /// <summary>Flies each piece from its drawn position to its cell and waits until the last one has landed.</summary>
    public static IEnumerator Fly(IReadOnlyList<(Transform piece, Vector3 to)> flights, Vector3 centre, float cell)
    {
        GameSounds.PlaySfx(SoundBank.Shuffle);
        GameSounds.PlaySfx(SoundBank.Whoosh, 0.8f);
        for (int i = 0; i < flights.Count; i++)
        {
            var (piece, target) = flights[i];
            var to = target;
            if (piece == null || !RuntimeObject.IsAlive(piece.gameObject)) continue;
            Tween.Kill(piece);
            var from = piece.position;
            to.Z = from.Z;
            var rest = piece.localScale;
            // A few landings click, rising, rather than forty-nine at once.
            bool click = i % 7 == 6;
            float pitch = 0.9f + 0.04f * (i / 7);
            var drawn = from;
            Tweener flight = null;
            flight = Tween.Value(0f, 1f, Duration, t =>
                {
                    if (!RuntimeObject.IsAlive(piece.gameObject)) return;
                    // Something else moved the piece meanwhile (the board resolving under it): it has the piece now.
                    if (Vector3.Distance(piece.position, drawn) > 1e-3f)
                    {
                        piece.localScale = rest;
                        flight?.Kill();
                        return;
                    }
                    var (at, scale) = At(from, to, centre, cell, t);
                    piece.position = at;
                    piece.localScale = rest * scale;
                    drawn = piece.position;
                })
                .SetEase(Ease.Linear)
                .SetDelay(Stagger * i)
                .SetTarget(piece)
                .OnComplete(() => { if (click) GameSounds.PlaySfx(SoundBank.Pop, pitch); });
        }
        // A step more than the last flight, so its landing is drawn before whatever comes next.
        yield return BoardClock.Wait(Total(flights.Count) + 1f / BoardClock.StepsPerSecond);
    }

    /// <summary>The flight of a use's <see cref="BoardEventKind.Moved"/> events; each is handed to the board as its piece lands.</summary>
    public static IEnumerator Play(UseScript use)
    {
        var moves = use.Of(BoardEventKind.Moved);
        var flights = new List<(Transform, Vector3)>();
        foreach (var e in moves)
        {
            var view = use.ViewOf(e);
            if (view != null && RuntimeObject.IsAlive(view.gameObject)) flights.Add((view.transform, use.WorldOf(e.to)));
        }
        var centre = (use.WorldOf(new Cell(1, 1)) + use.WorldOf(new Cell(BoardState.Cols, BoardState.Rows))) / 2;
        float cell = Vector3.Distance(use.WorldOf(new Cell(1, 1)), use.WorldOf(new Cell(2, 1)));
        if (flights.Count > 0) yield return Fly(flights, centre, cell);
        yield return use.PlayTogether(moves);
    }
}
