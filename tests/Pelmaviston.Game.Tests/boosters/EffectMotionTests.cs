using System.Numerics;
using Pelmaviston.Runtime;

/// <summary>The effect parts that rise or grow in do so at an even pace: half way at half time.</summary>
public class EffectMotionTests : BoardEngineTest
{
    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "cream", 15 },   // grows to scale 1 in 0.5 s
        new object[] { "golden", 18 },  // rises to 560 in moveDur (0.6 s)
        new object[] { "poison", 6 },   // drops to 560 in 0.2 s
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RiseAndGrowAreLinear(string part, int halfSteps)
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        var go = new GameObject(part);
        var shape = new GameObject("shape", go.transform).transform;
        Func<float> progress;
        switch (part)
        {
            case "cream":
                go.AddComponent<CreamBoosterVFX>();
                progress = () => go.transform.localScale.X;
                break;
            case "golden":
                go.AddComponent<ColorBoosterVFX>().shape = shape;
                progress = () => shape.localPosition.Y / 560f;
                break;
            default:
                go.AddComponent<PoisonBoosterVFX>().mainShape = shape;
                progress = () => shape.localPosition.Y / 560f;
                break;
        }
        Engine.Step(); // starts
        Engine.RunSteps(halfSteps);
        Assert.Equal(0.5f, progress(), 2);
        Engine.RunSteps(halfSteps);
        Assert.Equal(1f, progress(), 3);
    }
}
