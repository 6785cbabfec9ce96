/*
 * Pins the mapping between cells, world positions and indexes on a 7 by 7 board counted from 1,
 * and separately the arithmetic of TimeManager's timers.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;

public class GeometryTests : BoardEngineTest
{
    [Fact]
    public void Cells_and_world_positions_map_back_and_forth_with_the_edges_below_and_left_outside()
    {
        var s = NewSession(1);
        var g = s.Grid;
        for (int c = 1; c <= 7; c++)
            for (int r = 1; r <= 7; r++)
                Assert.Equal(new Cell(c, r), g.WorldToGrid(g.GridToWorld(c, r)));
        var corner = g.NodeToWorld(new Cell(0, 0));
        Assert.Equal(g.transform.position, corner);
        // A cell does not own its lower and left edges: the exact corner maps to (0, 0), and 0.01
        // further in is already (1, 1).
        Assert.Equal(new Cell(0, 0), g.WorldToGrid(corner));
        Assert.Equal(new Cell(1, 1), g.WorldToGrid(corner + new Vector3(0.01f, 0.01f, 0)));
        var far = g.NodeToWorld(new Cell(7, 7));
        // The bounds check on positions includes both corners, although the lower one maps to a
        // cell outside the board.
        Assert.True(g.IsInsideGridBounds(corner));
        Assert.True(g.IsInsideGridBounds(far));
        Assert.False(g.IsInsideGridBounds(far + new Vector3(0.01f, 0, 0)));
        Assert.Equal(1, g.GetIndex(1, 1));
        Assert.Equal(49, g.GetIndex(7, 7));
        Assert.True(g.IsInsideGridBounds(7, 1));
        Assert.False(g.IsInsideGridBounds(0, 3));
    }

    [Fact]
    public void The_countdown_takes_a_second_off_every_timer_and_goes_below_zero()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        var t = new GameObject("Time").AddComponent<TimeManager>();
        t.FortuneWheel = 1;
        t.BoostersTimer[7] = 2;
        t.Tick();
        t.Tick();
        // Two ticks take 1 to -1, as nothing stops the timer at zero.
        Assert.Equal(-1, t.FortuneWheel);
        Assert.Equal(0, t.BoostersTimer[7]);
    }
}
