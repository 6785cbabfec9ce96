/*
 * Checks BoardMotion by stepping the engine by hand and comparing one piece's transform with
 * values worked out here. The constructor sets up a fresh headless engine, a board object carrying
 * the motion component and a child piece; the tests start motions on that piece and read it as
 * steps go by. Points along the way are compared within 0.01, end points exactly.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// The board's motions keep their timing (d seconds end exactly ceil(60·d) steps later) and their curves,
/// and a new motion of a kind replaces the last one without a jump.
/// </summary>
public class BoardMotionTests : BoardEngineTest
{
    readonly BoardMotion _motion;
    readonly Transform _piece;

    public BoardMotionTests()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        var board = new GameObject("board");
        _motion = board.AddComponent<BoardMotion>();
        _piece = new GameObject("piece", board.transform).transform;
        Engine.Step();
    }

    public static TheoryData<string, float, Ease> Moves => new()
    {
        // what, seconds, curve
        { "fall", 0.2f, Ease.InQuad },      // a piece falling one cell
        { "lift", 0.5f, Ease.OutBack },     // the hint lifting its picture
        { "grow", 0.5f, Ease.OutBack },
        { "trail", 0.3f, Ease.InQuad },
        { "plain", 0.11f, Ease.OutQuad },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moves_and_scales_follow_their_curve_and_end_on_the_step(string what, float seconds, Ease ease)
    {
        var from = new Vector3(10, 20, 0);
        var to = new Vector3(70, -40, 0);
        // The last arm is the OutBack curve and also takes any Ease not named above it, so a row
        // with a new curve needs its own arm. OutBack passes 1 before it ends and this Lerp does
        // not clamp, so the expected point overshoots too.
        Func<float, float> curve = ease switch
        {
            Ease.InQuad => t => t * t,
            Ease.OutQuad => t => 1 - (1 - t) * (1 - t),
            _ => t => { const float c1 = 1.70158f; float u = t - 1; return 1 + (c1 + 1) * u * u * u + c1 * u * u; },
        };
        bool scale = what == "grow";
        if (scale) _piece.localScale = from; else _piece.position = from;
        Func<Vector3> value = scale ? () => _piece.localScale : () => _piece.position;
        if (scale) _motion.ScaleTo(_piece, to, seconds, ease); else _motion.MoveTo(_piece, to, seconds, world: true, ease);

        // The small subtraction keeps float error from adding a step: 0.2 s gives 12 steps, not
        // 13, while 0.11 s gives 6.6 and so 7.
        int steps = (int)Math.Ceiling(seconds * 60 - 1e-4);
        for (int i = 1; i < steps; i++)
        {
            Engine.Step();
            var expected = Vector3.Lerp(from, to, curve(i / (seconds * 60)));
            Assert.True(Vector3.Distance(expected, value()) < 0.01f, $"step {i}: {value()} instead of {expected}");
        }
        Assert.True(_motion.IsMoving(_piece));
        Engine.Step();
        Assert.Equal(to, value());
        Assert.False(_motion.IsMoving(_piece));
    }

    [Theory]
    [InlineData(20, 0, 0.11f, 10)]  // a refused swap's nudge
    [InlineData(0, -20, 1f, 1)]     // the nudge toward the board's edge
    [InlineData(20, 20, 0.5f, 1)]   // a blocked shake
    public void Punches_swing_on_their_curve_and_return_exactly(float px, float py, float seconds, int vibrato)
    {
        var origin = new Vector3(3, 4, 0);
        var punch = new Vector3(px, py, 0);
        _piece.localPosition = origin;
        _motion.Punch(_piece, punch, seconds, vibrato, 1);
        int steps = (int)Math.Ceiling(seconds * 60 - 1e-4);
        for (int i = 1; i < steps; i++)
        {
            Engine.Step();
            float t = i / (seconds * 60);
            // The sine is zero at both ends and the squared factor fades the swing. With vibrato 1
            // the piece goes out, crosses its origin at half time and swings the other way.
            var expected = origin + punch * (MathF.Sin(t * MathF.PI * (1 + vibrato)) * MathF.Pow(1 - t, 2));
            Assert.True(Vector3.Distance(expected, _piece.localPosition) < 0.01f, $"step {i}: {_piece.localPosition} instead of {expected}");
        }
        Engine.Step();
        Assert.Equal(origin, _piece.localPosition);
    }

    [Fact]
    public void A_new_motion_replaces_the_last_from_where_it_stands_and_complete_finishes_all()
    {
        _piece.position = Vector3.Zero;
        _motion.MoveTo(_piece, new Vector3(60, 0, 0), 0.5f, world: true, Ease.Linear);
        Engine.RunSteps(15);
        var halfway = _piece.position;
        _motion.MoveTo(_piece, new Vector3(0, 60, 0), 0.5f, world: true, Ease.Linear);
        Engine.Step();
        // The second move starts near x = 30 and covers about 67 units in 30 steps, some 2.2 a
        // step, so a limit of 3 tells a smooth start from a jump.
        Assert.True(Vector3.Distance(halfway, _piece.position) < 3, "the second move jumped");

        // A punch cut short by another leaves the rest position where the first started.
        _piece.localScale = Vector3.One;
        _motion.PunchScale(_piece, 0.15f, 0.3f);
        Engine.RunSteps(4);
        _motion.PunchScale(_piece, 0.15f, 0.3f);
        // The second move is only a few steps in, so Complete has to end it and the punch
        // together.
        _motion.Complete(_piece);
        Assert.Equal(Vector3.One, _piece.localScale);
        Assert.Equal(new Vector3(0, 60, 0), _piece.position);
        Assert.False(_motion.IsMoving(_piece));
    }
}
