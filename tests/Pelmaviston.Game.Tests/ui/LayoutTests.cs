/*
 * Checks two layout helpers against the headless screen: ResCamera, which sets the orthographic
 * size of the Camera beside it, and CircleGrid, which places child transforms on a circle. Each
 * test builds its objects, runs two engine steps so that the components start and update, and then
 * compares the results.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.ui;

public class ResCameraTests : UiEngineTest
{
    [Theory]
    [InlineData(720, 1280, 2.33f)]   // 16:9 portrait
    [InlineData(1000, 1000, 1.70f)]  // square
    [InlineData(1080, 2340, 2.50f)]  // a tall 19.5:9 phone (2.4995 raised)
    [InlineData(2000, 1000, 1.00f)]  // landscape: never below 1
    public void SizeFollowsTheScreenShape(int width, int height, float size)
    {
        Screen.SetSize(width, height);
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        go.AddComponent<ResCamera>();
        Engine.RunSteps(2);
        Assert.Equal(size, camera.orthographicSize, 3);
    }
}

public class CircleGridTests : UiEngineTest
{
    /// <summary>
    /// Builds a wheel of radius 2 and runs no step, so a caller can still change the grid before
    /// its first layout.
    /// </summary>
    private static (CircleGrid grid, Transform[] children) Ring(int count, float distance, Vector3 centre)
    {
        var root = new GameObject("wheel");
        root.transform.position = centre;
        var grid = root.AddComponent<CircleGrid>();
        grid._radius = 2;
        grid._fixAspect = 720f / 1280f; // the headless screen's own aspect: radius unchanged
        grid.Distance = distance;
        var children = Enumerable.Range(0, count).Select(i => new GameObject("slice" + i, root.transform).transform).ToArray();
        return (grid, children);
    }

    [Fact]
    public void OneChildSitsAtTheTurnAngle()
    {
        var (_, children) = Ring(1, MathF.PI / 6, new Vector3(1, 1, 0));
        Engine.RunSteps(2);
        // Distance is an angle in radians, while rotation reads in degrees. With the centre at (1,
        // 1) and 30 degrees, the child lands at about (2.732, 2).
        AssertNear(new Vector3(1 + 2 * MathF.Cos(MathF.PI / 6), 1 + 2 * MathF.Sin(MathF.PI / 6), 0), children[0].position);
        Assert.Equal(30f, children[0].rotation, 3);
    }

    [Fact]
    public void FourChildrenSitAQuarterTurnApartAndTurnWithDistance()
    {
        var arrow = new GameObject("arrow");
        var (grid, children) = Ring(4, 0, Vector3.Zero);
        grid._rotateGo = arrow.transform;
        Engine.RunSteps(2);
        // Four children are 360 / 4 = 90 degrees apart, counterclockwise from the positive x axis.
        AssertNear(new Vector3(2, 0, 0), children[0].position);
        AssertNear(new Vector3(0, 2, 0), children[1].position);
        AssertNear(new Vector3(-2, 0, 0), children[2].position);
        AssertNear(new Vector3(0, -2, 0), children[3].position);
        Assert.Equal([0f, 90f, 180f, 270f], children.Select(c => MathF.Round(c.rotation, 3)));

        // A later change of Distance is picked up by the next step and turns the children and the
        // arrow together.
        grid.Distance = MathF.PI / 2;
        Engine.Step();
        AssertNear(new Vector3(0, 2, 0), children[0].position);
        AssertNear(new Vector3(0, -2, 0), children[2].position);
        Assert.Equal(90f, children[0].rotation, 3);
        Assert.Equal(90f, arrow.transform.rotation, 3);
    }

    [Fact]
    public void RadiusScalesWithTheAspect()
    {
        Screen.SetSize(1000, 1000);
        var (grid, children) = Ring(1, 0, Vector3.Zero);
        grid._fixAspect = 0.5f;
        Engine.RunSteps(2);
        // The screen aspect is 1000 / 1000 = 1, and 1 / 0.5 doubles the radius from 2 to 4.
        AssertNear(new Vector3(4, 0, 0), children[0].position);
    }

    /// <summary>
    /// A tolerance is needed because float sine and cosine of a quarter turn are not exactly 0.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
