using System.Collections;

/// <summary>
/// Board waits counted in whole fixed steps from the moment the routine starts waiting, so how long a board
/// routine waits never depends on when the match began or on the clock's rounding.
/// </summary>
public static class BoardClock
{
    public const int StepsPerSecond = 60;

    public static int Steps(float seconds) => Math.Max(1, (int)Math.Ceiling(seconds * StepsPerSecond - 1e-3));

    public static IEnumerator Wait(float seconds)
    {
        for (int n = Steps(seconds); n > 0; n--) yield return null;
    }

    public static IEnumerator Frames(int n)
    {
        for (; n > 0; n--) yield return null;
    }
}
