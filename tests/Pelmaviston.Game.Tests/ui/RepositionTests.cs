/*
 * Checks the helpers that ask a UIGrid or UITable to arrange its children again, including
 * requests made while the layout is hidden. The tests let a first layout settle, add a cell at y =
 * 500, a height the layout would not give it, and step the engine to see when that cell is moved
 * into its row. RepositionGrid and RepositionTable act after a short delay, while the Nonstop
 * variants act on the next step. Step counts matter here, because they separate the delay from the
 * result.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.ui;

public class RepositionTests : UiEngineTest
{
    /// <summary>
    /// The sprite gives the cell a size of 100 by 100, which the table and the scroll bounds depend
    /// on.
    /// </summary>
    private static Transform AddCell(Transform parent, string name)
    {
        var cell = new GameObject(name, parent);
        var sprite = cell.AddComponent<UISprite>();
        sprite.width = 100;
        sprite.height = 100;
        return cell.transform;
    }

    /// A vertical list of cells inside a clipping scroll view, laid out once.
    private static (UIScrollView view, UIGrid grid, GameObject gridGo) ScrolledGrid()
    {
        // Three rows of 100 make 300 units of content in a region 200 high, so the list has
        // something to scroll. No engine step runs here; callers add their helper first and then
        // step.
        var viewGo = new GameObject("list");
        var panel = viewGo.AddComponent<UIPanel>();
        panel.clipping = UIClipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 300, 200);
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        var gridGo = new GameObject("grid", viewGo.transform);
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = grid.cellHeight = 100;
        for (int i = 0; i < 3; i++) AddCell(gridGo.transform, "cell" + i);
        return (view, grid, gridGo);
    }

    /// <summary>
    /// Rows come in child order, not sorted by height, so a wrong order shows up as well.
    /// </summary>
    private static float[] Rows(Transform grid) => grid.Children.Select(c => c.localPosition.Y).ToArray();

    [Fact]
    public void AGridAskedWhileHiddenIsRearrangedSoonAfterItIsShown()
    {
        var (view, _, gridGo) = ScrolledGrid();
        var helper = gridGo.AddComponent<RepositionGrid>();
        Engine.RunSteps(2);
        Assert.Equal([0f, -100f, -200f], Rows(gridGo.transform));

        gridGo.SetActive(false);
        AddCell(gridGo.transform, "cell3").localPosition = new Vector3(0, 500, 0);
        // The request is made while the grid is inactive and must be kept until it is shown.
        helper.Reposition();
        Engine.RunSteps(30);
        Assert.Equal(500f, gridGo.transform.GetChild(3).localPosition.Y); // nothing while hidden

        // Scrolls the list away from its top, so that the later return to the top can be seen.
        view.MoveRelative(new Vector3(0, 150, 0));
        gridGo.SetActive(true);
        // Three steps are 0.05 s, still within the delay. The six that follow bring it to 0.15 s,
        // by which time the rows are arranged.
        Engine.RunSteps(3);
        Assert.Equal(500f, gridGo.transform.GetChild(3).localPosition.Y); // waits a moment first
        Engine.RunSteps(6);
        Assert.Equal([0f, -100f, -200f, -300f], Rows(gridGo.transform));

        // Another moment later the list is scrolled back to its top.
        Assert.NotEqual(0f, view.transform.localPosition.Y);
        Engine.RunSteps(8);
        // The list is at its top when the upper edge of the content meets the upper edge of the
        // clip region.
        Assert.Equal(view.panel.clipRect.yMax, view.bounds.max.Y, 3);
    }

    [Fact]
    public void AHelperOutsideAHiddenGridWaitsForTheGrid()
    {
        var (_, grid, gridGo) = ScrolledGrid();
        // This helper sits on an active object of its own, so it must watch the state of the grid
        // given in _grid rather than its own.
        var helper = new GameObject("page").AddComponent<RepositionGrid>();
        helper._grid = grid;
        Engine.RunSteps(2);
        gridGo.SetActive(false);
        AddCell(gridGo.transform, "cell3").localPosition = new Vector3(0, 500, 0);
        helper.Reposition();
        Engine.RunSteps(30);
        Assert.Equal(500f, gridGo.transform.GetChild(3).localPosition.Y);
        gridGo.SetActive(true);
        Engine.RunSteps(9);
        Assert.Equal(-300f, gridGo.transform.GetChild(3).localPosition.Y);
    }

    [Fact]
    public void RepositionAloneLeavesTheScrollPositionAndForceWaitsForTheNextUpdate()
    {
        var (view, grid, gridGo) = ScrolledGrid();
        var helper = gridGo.AddComponent<RepositionGrid>();
        Engine.RunSteps(2);
        view.MoveRelative(new Vector3(0, 150, 0));
        // Kept to show that RepositionAlone moves the cells but not the scroll view, unlike
        // Reposition, which also returns the list to its top.
        var moved = view.transform.localPosition;

        AddCell(gridGo.transform, "cell3").localPosition = new Vector3(0, 500, 0);
        helper.RepositionAlone();
        Engine.RunSteps(20);
        Assert.Equal(-300f, gridGo.transform.GetChild(3).localPosition.Y);
        Assert.Equal(moved, view.transform.localPosition);

        AddCell(gridGo.transform, "cell4").localPosition = new Vector3(0, 500, 0);
        helper.ForceReposition();
        // ForceReposition only raises the grid's flag; the arranging happens in the step that
        // follows.
        Assert.True(grid.repositionNow);
        Engine.Step();
        Assert.Equal(-400f, gridGo.transform.GetChild(4).localPosition.Y);
    }

    [Fact]
    public void ShownAndStartFlagsRearrange()
    {
        var (_, _, gridGo) = ScrolledGrid();
        var helper = gridGo.AddComponent<RepositionGrid>();
        // Called once while shown, this makes a later showing rearrange the grid with no further
        // request.
        helper.RepositionWhenEnable();
        Engine.RunSteps(2);
        gridGo.SetActive(false);
        AddCell(gridGo.transform, "cell3").localPosition = new Vector3(0, 500, 0);
        gridGo.SetActive(true);
        Engine.RunSteps(9);
        Assert.Equal(-300f, gridGo.transform.GetChild(3).localPosition.Y);
    }

    /// <summary>
    /// A single column stacks the rows vertically. As with the grid, the caller runs the steps that
    /// arrange them.
    /// </summary>
    private static (UITable table, GameObject go) Table()
    {
        var go = new GameObject("table");
        var table = go.AddComponent<UITable>();
        table.columns = 1;
        for (int i = 0; i < 2; i++) AddCell(go.transform, "row" + i);
        return (table, go);
    }

    [Fact]
    public void ATableAskedWhileHiddenIsLeftAlone()
    {
        var (_, go) = Table();
        var helper = go.AddComponent<RepositionTable>();
        Engine.RunSteps(2);
        // The second row's height is the reference for the third, which belongs one cell height of
        // 100 below it.
        float second = go.transform.GetChild(1).localPosition.Y;

        go.SetActive(false);
        AddCell(go.transform, "row2").localPosition = new Vector3(0, 500, 0);
        // Unlike the grid helper, the table helper drops a request made while it is hidden: the
        // row is still at 500 after half a second of being shown.
        helper.Reposition();
        go.SetActive(true);
        Engine.RunSteps(30);
        Assert.Equal(500f, go.transform.GetChild(2).localPosition.Y);

        // Asked while shown, it re-arranges after a moment.
        helper.Reposition();
        Engine.RunSteps(3);
        Assert.Equal(500f, go.transform.GetChild(2).localPosition.Y);
        Engine.RunSteps(6);
        Assert.Equal(second - 100, go.transform.GetChild(2).localPosition.Y, 3);
    }

    [Fact]
    public void NonstopLayoutsFollowEveryFrame()
    {
        var (_, _, gridGo) = ScrolledGrid();
        gridGo.AddComponent<NonstopRepositionGrid>();
        var (_, tableGo) = Table();
        tableGo.AddComponent<NonstopRepositionTable>();
        Engine.RunSteps(2);

        // Both late cells are added after the first layout, and a single step with no request must
        // move them.
        AddCell(gridGo.transform, "late").localPosition = new Vector3(0, 500, 0);
        var row = AddCell(tableGo.transform, "late");
        row.localPosition = new Vector3(0, 500, 0);
        Engine.Step();
        Assert.Equal(-300f, gridGo.transform.GetChild(3).localPosition.Y);
        Assert.NotEqual(500f, row.localPosition.Y);
    }
}
