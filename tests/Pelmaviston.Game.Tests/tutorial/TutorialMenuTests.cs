using Controllers;
using Models;
using Pelmaviston.Game.Tests.Meta;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>
/// The tutorial's menu side across starts of the game: state 0 (also when nothing is stored) invites to the
/// practice match, and does so again after a quit in the middle of it; once the match is saved as played the
/// menu asks for a name; a registered name ends the tutorial for good. The name rules: an empty name keeps the
/// dialog open with the error, any other is sent, stored and closes it.
/// </summary>
public class TutorialMenuTests : IDisposable
{
    readonly RecordingAnalytics _analytics;
    readonly List<string> _sentNames = new();
    int _jumps;

    public void Dispose() => Engine.ResetForTests();

    public TutorialMenuTests()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        GameTexts.Load("Persian");
        _analytics = RecordingAnalytics.Install();
    }

    GameObject _menu;

    /// <summary>A start of the game on the same stored preferences: a new menu with its tutorial manager (and a new
    /// dialog layer), after a completed login.</summary>
    TutorialManager Start()
    {
        if (_menu != null) GameObject.Destroy(_menu);
        foreach (var box in GameObject.FindAll<DialogBox>()) GameObject.Destroy(box.gameObject);
        Engine.Step();
        GameConstants.TutorialState = -1;
        DialogBoxLayout.Ensure();
        _menu = new GameObject("Menu");
        var m = _menu.AddComponent<TutorialManager>();
        m._steps = new[] { new GameObject("Step0", _menu.transform), new GameObject("Step1", _menu.transform) };
        foreach (var s in m._steps) s.SetActive(false);
        m.loginDone = () => true;
        m.changeName = (name, done) => { _sentNames.Add(name); done(true); };
        m.goToTutorial = () => _jumps++;
        Engine.RunSteps(2);
        return m;
    }

    static bool Shown(TutorialManager m, int i) => m._steps[i].activeSelf;

    [Fact]
    public void TheStateWalksFromZeroToTwoAcrossStartsAndAQuitInTheMatchStartsItAgain()
    {
        Prefs.DeleteKey(TutorialProgress.Key);
        var m = Start();
        Assert.Equal(0, Prefs.GetInt(TutorialProgress.Key, -1));
        Assert.True(Shown(m, 0) && !Shown(m, 1));
        Assert.Contains("begin 1", _analytics.tutorial);

        m.GoToTutorialMatch();
        m.GoToTutorialMatch();
        Engine.RunSteps(BoardClock.Steps(TutorialManager.JumpDelay) - 2);
        Assert.Equal(0, _jumps);
        Engine.RunSteps(4);
        Assert.Equal(1, _jumps);

        // Quit in the middle of the practice match: nothing was saved, so the next start invites again.
        m = Start();
        Assert.Equal(TutorialProgress.NotPlayed, GameConstants.TutorialState);
        Assert.True(Shown(m, 0));

        // The match's last step saves it as played; the next start asks for the name.
        TutorialProgress.Store(TutorialProgress.MatchPlayed);
        m = Start();
        Assert.True(!Shown(m, 0) && Shown(m, 1));
        Assert.Contains("begin 16", _analytics.tutorial);
        Assert.Contains("Tutorial:Complete:True", _analytics.events);

        m.Register();
        DialogBox.Instance._registerName.value = "  Sara ";
        DialogBox.Instance.OnRegisterPressed();
        Assert.Equal(TutorialProgress.Done, Prefs.GetInt(TutorialProgress.Key));
        Assert.Equal(TutorialProgress.Done, GameConstants.TutorialState);
        Assert.Equal(new[] { "Sara" }, _sentNames);
        Assert.False(DialogBox.Instance.RegisterShown);
        Assert.False(Shown(m, 1));
        Assert.Contains("complete 16", _analytics.tutorial);
        Assert.DoesNotContain("begin 17", _analytics.tutorial);

        // Past the tutorial: no step, and the manager switches itself off.
        m = Start();
        Assert.True(!Shown(m, 0) && !Shown(m, 1));
        Assert.False(m.enabled);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyNameKeepsTheDialogOpenWithTheErrorAndChangesNothing(string typed)
    {
        Prefs.SetInt(TutorialProgress.Key, TutorialProgress.MatchPlayed);
        var m = Start();
        m.Register();
        var box = DialogBox.Instance;
        box._registerName.value = typed;
        box.OnRegisterPressed();
        Assert.True(box.RegisterShown);
        Assert.True(box.errorPanelGo.activeSelf);
        Assert.Equal(Localization.Get("plz_set_name"), box.errorLabel.text);
        Assert.Empty(_sentNames);
        Assert.Equal(TutorialProgress.MatchPlayed, Prefs.GetInt(TutorialProgress.Key));
        Assert.True(Shown(m, 1));
    }
}
