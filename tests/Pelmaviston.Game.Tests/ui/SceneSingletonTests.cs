/*
 * Checks how SceneSingleton finds its instance in the scene, keeps it, and searches again once
 * that object is destroyed or the scene is replaced. Manager is a minimal subclass that gives the
 * generic base a type to look for.
 */
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.ui;

public class SceneSingletonTests : UiEngineTest
{
    private sealed class Manager : SceneSingleton<Manager> { }

    [Fact]
    public void FindsCachesAndLooksAgainAfterDestruction()
    {
        Assert.Null(Manager.Instance);

        var first = new GameObject("first").AddComponent<Manager>();
        var second = new GameObject("second").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);

        // Cached: hiding the first does not move the instance while it lives.
        first.gameObject.SetActive(false);
        Assert.Same(first, Manager.Instance);

        first.gameObject.SetActive(true);
        // Destroy is given a step to take effect before the search moves on to the second manager,
        // whereas DestroyImmediate below needs none.
        GameObject.Destroy(first.gameObject);
        Engine.Step();
        Assert.Same(second, Manager.Instance);

        GameObject.DestroyImmediate(second.gameObject);
        Assert.Null(Manager.Instance);
    }

    [Fact]
    public void ASceneLoadGivesTheNewScenesInstance()
    {
        Manager built = null;
        // The builder runs on each load and overwrites built, so after the second load built
        // refers to the new scene's manager.
        SceneManager.Register("Main", () => built = new GameObject("manager").AddComponent<Manager>());
        SceneManager.LoadScene("Main");
        Engine.Step();
        var old = Manager.Instance;
        Assert.Same(built, old);

        SceneManager.LoadScene("Main");
        Engine.Step();
        Assert.NotSame(old, Manager.Instance);
        Assert.Same(built, Manager.Instance);
    }
}
