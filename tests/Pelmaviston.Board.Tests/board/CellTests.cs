/// <summary>
/// Pins down the arithmetic, tuple conversions and exact JSON text of Cell, and the offsets and
/// opposites of MovementDirection. The tests share no state and compare against literal values, so
/// a changed rounding rule or JSON key fails here.
/// </summary>
public class CellTests
{
    [Fact]
    public void Arithmetic_is_component_wise_and_division_truncates_toward_zero()
    {
        // -3 / 2 must give -1; rounding down would give -2.
        Assert.Equal(new Cell(3, -1), new Cell(7, -3) / 2);
        Assert.Equal(new Cell(4, 6), new Cell(1, 2) + new Cell(3, 4));
        Assert.Equal(new Cell(-2, -2), new Cell(1, 2) - new Cell(3, 4));
        Assert.Equal(new Cell(3, 8), new Cell(1, 2) * new Cell(3, 4));
        Assert.Equal(new Cell(2, -3), new Cell(7, -9) / new Cell(3, 3));
        Assert.Equal(new Cell(4, 5), new Cell(1, 2) + 3);
        Assert.Equal(new Cell(2, 4), new Cell(1, 2) * 2);
        Assert.Equal((5, 6), ((int, int))new Cell(5, 6));
        Assert.Equal(new Cell(5, 6), (Cell)(5, 6));
    }

    [Fact]
    public void Text_form_is_the_json_record()
    {
        Assert.Equal("{\"x\":3,\"y\":7}", new Cell(3, 7).ToString());
        Assert.Equal("{\"x\":3,\"y\":7}", Models.Json.Serialize(new Cell(3, 7)));
        Assert.Equal(new Cell(3, 7), Models.Json.Deserialize<Cell>("{\"x\":3,\"y\":7}"));
        var move = new Models.Move("dev", new Cell(1, 2), new Cell(2, 2));
        // The whole string is compared, so key order and the spelling peiceCell are part of the
        // text Move must produce.
        Assert.Equal("{\"deviceId\":\"dev\",\"peiceCell\":{\"x\":1,\"y\":2},\"targetCell\":{\"x\":2,\"y\":2}}", move.ToString());
    }

    [Fact]
    public void Directions_have_offsets_and_opposites()
    {
        Assert.Equal(new Cell(1, 0), MovementDirection.RIGHT.Offset());
        // Up is positive y, so DOWN lowers y by one.
        Assert.Equal(new Cell(0, -1), MovementDirection.DOWN.Offset());
        Assert.Equal(MovementDirection.LEFT, MovementDirection.RIGHT.Opposite());
        Assert.Equal(MovementDirection.UP, MovementDirection.DOWN.Opposite());
        Assert.Equal(MovementDirection.NONE, MovementDirection.NONE.Opposite());
    }
}
