/*
 * Plays a session in which one player uses the hat twice in a turn, then forces the turn to
 * change. Specials are tracked as a set of living pieces, and those standing before the first hat
 * are subtracted, so only pieces that appeared since are judged. The board must settle after each
 * input before the set is read.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>The hat's specials belong to the turn they were made in, however many hats that turn saw.</summary>
public class MagicHatTurnTests : BoardEngineTest
{
    static HashSet<Piece> Specials(MatchSession s) => s.Grid.PiecesList.Where(p => p is Dynamite && RuntimeObject.IsAlive(p)).ToHashSet();

    [Fact]
    public void SpecialsOfTwoHatsInOneTurnAllTurnPlainAtTheChangeOfTurn()
    {
        var s = MatchSession.Start(4242, "device-a", BoosterType.MAGIC_HAT, BoosterType.DYNAMITE);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(TurnType.PLAYER, s.Movement.TurnType);
        var before = Specials(s);

        BoosterLockstepTests.Charge(s, "device-a");
        Assert.True(s.Apply(MatchInput.Booster("device-a", BoosterType.MAGIC_HAT), forceReceived: true));
        Assert.True(s.RunUntilSettled());
        var first = Specials(s).Except(before).ToList();
        Assert.NotEmpty(first);

        BoosterLockstepTests.Charge(s, "device-a");
        Assert.True(s.Apply(MatchInput.Booster("device-a", BoosterType.MAGIC_HAT), forceReceived: true));
        Assert.True(s.RunUntilSettled());
        var both = Specials(s).Except(before).ToList();
        // Only the first hat's survivors are counted, since the second use may have destroyed
        // some; a larger set shows that the second hat's use added specials.
        Assert.True(both.Count > first.Count(p => RuntimeObject.IsAlive(p)));
        Assert.Equal(TurnType.PLAYER, s.Movement.TurnType);

        s.Movement.OnTimeOut("device-a");
        Assert.True(s.RunUntilSettled());
        Assert.Equal(TurnType.OPPONENT, s.Movement.TurnType);
        Assert.All(both, p => Assert.False(RuntimeObject.IsAlive(p), "a hat's special outlived its turn"));
    }
}
