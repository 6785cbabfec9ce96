using Pelmaviston.Runtime;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BoardEngineCollection
{
    public const string Name = "Board engine";
}

/// <summary>Base of tests that run the board on the real runtime, headless.</summary>
[Collection(BoardEngineCollection.Name)]
public abstract class BoardEngineTest : IDisposable
{
    protected BoardEngineTest()
    {
        Log.WriteToStderr = false;
    }

    public void Dispose()
    {
        Engine.ResetForTests();
        Log.WriteToStderr = true;
    }

    /// <summary>A match board, the view of its core, for the client of <paramref name="local"/>.</summary>
    protected static BoardSession NewSession(int seed, string local = "device-a") =>
        BoardSession.Start(seed, BoardSession.DefaultUsers(), local);

    /// <summary>A settled board repainted from a fixture (bottom-left at (1, 1)); cells the fixture leaves
    /// out or marks '.' take a pattern with no line and no matching swap.</summary>
    protected static BoardSession Painted(string fixture, int seed = 5)
    {
        var s = NewSession(seed);
        Assert.True(s.RunUntilSettled());
        var g = BoardGrid.Parse(fixture);
        for (int x = 1; x <= 7; x++)
            for (int y = 1; y <= 7; y++)
            {
                int c = g[x, y] == BoardGrid.Empty ? Base(x, y) : g[x, y];
                // The board shows the core: the fixture is painted on the core and the board laid again from it.
                if (s.Core != null) s.Core.At(x, y)!.colour = (int)s.Absolute((PieceType)c);
                else s.Grid.GetPiece(x, y).ChangPiece((PieceType)c);
            }
        s.Grid.Player?.Lay(s.Core);
        return s;
    }

    protected static int Base(int x, int y) => (x + 2 * y) % 6;

    /// <summary>Puts a special of the given kind and colour in place of the piece at <paramref name="cell"/>.</summary>
    protected static Views.Dynamite PlaceSpecial(BoardSession s, DynamiteType kind, Cell cell, PieceType colour)
    {
        if (s.Core != null)
        {
            var p = s.Core.At(cell)!;
            p.special = kind;
            p.colour = (int)s.Absolute(colour);
            s.Grid.Player.Lay(s.Core);
            return (Views.Dynamite)s.Grid.GetPiece(cell.x, cell.y);
        }
        var old = s.Grid.GetPiece(cell.x, cell.y);
        GameObject.DestroyImmediate(old.gameObject);
        var go = GameObject.Instantiate(s.handles.specials[kind], s.Grid.PieceParent);
        go.SetActive(true);
        var d = go.GetComponent<Views.Dynamite>();
        d.ChangPiece(colour);
        d.SnapTo(cell.x, cell.y);
        s.Grid.RefreshPiece();
        return d;
    }

    /// <summary>Runs the engine, collecting the cells of every piece destroyed, until the board settles.</summary>
    protected static List<Cell> DestroyedUntilSettled(BoardSession s, int maxSteps = 60 * 30)
    {
        var cells = new List<Cell>();
        Action<Views.Piece> note = p => cells.Add(p.Cell);
        s.Movement.onExplosion += note;
        Engine.Step();
        s.RunUntilSettled(maxSteps);
        s.Movement.onExplosion -= note;
        return cells;
    }

    protected static void Swap(BoardSession s, Cell from, Cell to, bool received = false) =>
        Assert.True(s.Apply(BoardInput.Swap(received ? "device-b" : s.localDeviceId, from, to)));
}
