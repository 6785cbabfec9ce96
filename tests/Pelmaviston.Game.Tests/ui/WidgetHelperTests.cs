/*
 * Checks small components that link widgets, scroll views and button or show events. The scroll
 * tests inject pointer input in window pixels, where y grows downwards, and step the engine after
 * each event so that it is handled as a frame of its own. The widget and enable tests set up
 * objects directly and watch what is copied or how often a callback runs. Several build their
 * object hidden, so that fields and callbacks are in place before it is first shown.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.ui;

public class ScrollHelperTests : UiEngineTest
{
    /// <summary>
    /// The content is 1200 square in a 400 square region, so either axis has room to move and the
    /// movement setting alone decides the direction. With no drag effect, the view does not move on
    /// after the pointer stops.
    /// </summary>
    private static UIScrollView View(Transform parent, string name, UIScrollView.Movement movement)
    {
        var go = new GameObject(name, parent);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIClipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 400, 400);
        var view = go.AddComponent<UIScrollView>();
        view.movement = movement;
        view.dragEffect = UIScrollView.DragEffect.None;
        var content = new GameObject("content", go.transform).AddComponent<UISprite>();
        content.width = content.height = 1200;
        return view;
    }

    /// A full-screen drag area that forwards to one of two views.
    private static (ScrollViewChanger changer, UIScrollView horizontal, UIScrollView vertical) DragArea()
    {
        var root = UIRoot.Create();
        var horizontal = View(root.transform, "pages", UIScrollView.Movement.Horizontal);
        var vertical = View(root.transform, "list", UIScrollView.Movement.Vertical);
        var area = new GameObject("drag area", root.transform);
        var sprite = area.AddComponent<UISprite>();
        sprite.width = 720;
        sprite.height = 1280;
        sprite.depth = 100;
        // The area starts out forwarding to the horizontal view, so a switch to the vertical one
        // can be observed.
        area.AddComponent<UIDragScrollView>().scrollView = horizontal;
        var changer = area.AddComponent<ScrollViewChanger>();
        changer._horizontalScrollView = horizontal;
        changer._verticalScrollView = vertical;
        return (changer, horizontal, vertical);
    }

    /// <summary>
    /// The pointer position is shared by Press, Move and Release, so a test calls them in that
    /// order: Press resets it to the centre of the 720 by 1280 screen, and the others continue from
    /// there.
    /// </summary>
    private static Vector2 _at;

    private static void Press()
    {
        _at = new Vector2(360, 640);
        Input.InjectPointerDown(_at);
        Engine.Step();
    }

    /// <summary>
    /// Each move gets a step of its own, so n moves take n / 60 seconds and the drag time can be
    /// counted.
    /// </summary>
    private static void Move(Vector2 perStep, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            _at += perStep;
            Input.InjectPointerMove(_at);
            Engine.Step();
        }
    }

    private static void Release()
    {
        Input.InjectPointerUp(_at);
        Engine.Step();
    }

    [Fact]
    public void AMostlyVerticalDragGoesToTheVerticalViewAfterATenthOfASecond()
    {
        var (changer, horizontal, vertical) = DragArea();
        Engine.RunSteps(2);
        var drag = changer.GetComponent<UIDragScrollView>();

        // Up the screen (window y falls) with a little sideways wobble.
        Press();
        // The press and four moves take 5 steps, about 0.083 s, and reach (12, -40). Eight more
        // moves make 13 steps, about 0.217 s, well past the point of decision.
        Move(new Vector2(3, -10), 4);
        Assert.Same(horizontal, drag.scrollView); // undecided within the first tenth of a second
        // Taken after the undecided part, so the later comparison sees only movement from the rest
        // of the drag.
        float before = vertical.transform.localPosition.Y;
        Move(new Vector2(3, -10), 8);
        Assert.Same(vertical, drag.scrollView);
        Assert.True(vertical.transform.localPosition.Y > before, "the vertical view follows the rest of the drag");
        // The handover must also end the drag on the first view, or both would count as being
        // dragged.
        Assert.False(horizontal.isDragging);
        Release();
        Assert.False(vertical.isDragging);
    }

    [Fact]
    public void AMostlySidewaysDragGoesToTheHorizontalView()
    {
        var (changer, horizontal, vertical) = DragArea();
        // Starting from the vertical view makes the choice of the horizontal one a real change.
        changer.ChangeScrollView(vertical);
        Engine.RunSteps(2);
        Press();
        // Twelve moves add up to (-144, 24), clearly sideways, and dragging left gives the view a
        // negative x.
        Move(new Vector2(-12, 2), 12);
        Assert.Same(horizontal, changer.GetComponent<UIDragScrollView>().scrollView);
        Assert.True(horizontal.transform.localPosition.X < 0);
        Release();
    }

    [Fact]
    public void OnScrollActionRunsWhenItsViewStartsADrag()
    {
        var root = UIRoot.Create();
        var view = View(root.transform, "list", UIScrollView.Movement.Vertical);
        var action = view.gameObject.AddComponent<OnScrollAction>();
        action._scrollView = view;
        int started = 0;
        action._onDragStart = () => started++;
        Engine.RunSteps(2);

        Input.InjectPointerDown(new Vector2(360, 640));
        Engine.Step();
        // Five moves of 10 pixels form one drag, so the callback must run once and not once per
        // move.
        for (int i = 1; i <= 5; i++) { Input.InjectPointerMove(new Vector2(360, 640 - 10 * i)); Engine.Step(); }
        Input.InjectPointerUp(new Vector2(360, 590));
        Engine.Step();
        Assert.Equal(1, started);
    }
}

public class WidgetHelperTests : UiEngineTest
{
    [Fact]
    public void ResponsivePageSizesTheBackgroundToTheContainer()
    {
        var page = new GameObject("page");
        var responsive = page.AddComponent<ResponsivePage>();
        responsive.bg = new GameObject("bg", page.transform).AddComponent<UISprite>();
        responsive.container = new GameObject("container", page.transform).AddComponent<UIWidget>();
        responsive.container.SetDimensions(640, 1400);
        Engine.RunSteps(2);
        Assert.Equal(new Vector2(640, 1400), responsive.bg.localSize);
        // The background follows later changes of the container too, within one step, and not just
        // its size at the start.
        responsive.container.width = 800;
        Engine.Step();
        Assert.Equal(800, responsive.bg.width);
    }

    [Fact]
    public void ButtonActionRelayAddsItsListOnceWhenShown()
    {
        var go = new GameObject("button");
        // Hidden while it is built, so that the relay finds both _button and _event set when it is
        // first enabled.
        go.SetActive(false);
        var button = go.AddComponent<UIButton>();
        var relay = go.AddComponent<ButtonActionRelay>();
        relay._button = button;
        int runs = 0;
        relay._event = () => runs++;
        go.SetActive(true);
        // A second showing must not add the list again; if it did, one click would run it twice.
        go.SetActive(false);
        go.SetActive(true);
        Engine.Step();
        button.Click();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AnimationFillCopiesItsValueAfterTheAnimators()
    {
        var go = new GameObject("gauge");
        var sprite = go.AddComponent<UISprite>();
        sprite.type = UISpriteType.Filled;
        var fill = go.AddComponent<AnimationFill>();
        // The first step lets the component find the sprite on its own object; the test never
        // assigns _widget.
        Engine.Step();
        fill.fillAmount = 0.3f;
        Engine.Step();
        Assert.Equal(0.3f, sprite.fillAmount, 4);
        Assert.Same(sprite, fill._widget);
    }

    [Fact]
    public void TextToRtlLeavesTheLabelShowingItsTextWithLatinDigits()
    {
        var go = new GameObject("title");
        var label = go.AddComponent<UILabel>();
        label.convertNumbers = true;
        label.text = "\u0633\u0644\u0627\u0645 12";
        var fix = go.AddComponent<TextToRTL>();
        fix.Fix();
        Assert.Same(label, fix.text);
        // The label keeps the text as it was typed; the form prepared for display is held apart in
        // processedText.
        Assert.Equal("\u0633\u0644\u0627\u0645 12", label.text);
        Assert.Equal(RTL.GetText("\u0633\u0644\u0627\u0645 12", false, false, 1000, false), label.processedText);
    }
}

public class EnableActionTests : UiEngineTest
{
    [Fact]
    public void RunsEachTimeItIsShownAndOnceAWaitedObjectIsShown()
    {
        var go = new GameObject("page");
        go.SetActive(false);
        var action = go.AddComponent<EnableAction>();
        int shown = 0, waited = 0;
        action.onShow = () => shown++;
        action.onWaitAction = () => waited++;
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        // No step has run yet, so onShow must be called within SetActive itself.
        Assert.Equal(2, shown);

        var popup = new GameObject("popup");
        popup.SetActive(false);
        // The wait starts while the popup is hidden. It ends the first time the popup is seen
        // active, so the further steps below must not run the action again.
        action.WaitForActive(popup);
        Engine.RunSteps(10);
        Assert.Equal(0, waited);
        popup.SetActive(true);
        Engine.RunSteps(2);
        Assert.Equal(1, waited);
        Engine.RunSteps(10);
        Assert.Equal(1, waited);
    }
}
