/*
 * Builds a demonstration scene entirely in code. Register ties the scene's name to Build, which
 * sets up the shared sorting layers and click sound, then the world, then the UI root, and then
 * one row of the page per method. Build adds the GalleryController first and passes it along, so
 * that the row methods can store in it the objects it will animate. The factories at the end
 * create the widgets; gem sprites and the button face are kept in static fields and shared between
 * widgets.
 */
using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Desktop.Gallery
{
    /// <summary>
    /// The runtime's showcase: Persian labels and a typewriter, buttons, a toggle, a text field, a gauge,
    /// tweens, a punch, a sequence, an animator, particles, a circle layout, a grid, a table and a
    /// horizontal scroll view that centres its cards — everything on the 720×1280 design canvas.
    /// </summary>
    public static class GalleryScene
    {
        public const string Name = "Gallery";

        // Layout (virtual pixels, origin at the centre, y up).
        const float TitleY = 575, GreetingY = 505, MixedY1 = 455, MixedY2 = 418, TypewriterY = 370;
        /// <summary>
        /// The design canvas is 720×1280 with its origin in the middle, so visible positions run
        /// from -360 to 360 across and -640 to 640 up. Moving a row here also moves the panels and
        /// captions computed from it.
        /// </summary>
        const float ButtonsY = 298, IndicatorY = 212, FieldY = 138, GaugeY = 62;
        const float SpritesY = -105, GridY = -335, ScrollY = -505;
        /// <summary>
        /// Serves as the place of both the Start button and its click burst, so the sparks leave
        /// from the button.
        /// </summary>
        public static readonly Vector2 StartButton = new(-220, ButtonsY);
        public static readonly Vector2 Indicator = new(-150, IndicatorY);
        public static readonly Vector2 NameField = new(-95, FieldY);
        public const string Greeting = "سلام! به پلماویستون خوش آمدید";

        static readonly Color Gold = Color.FromHex("#ffd86b");
        static readonly Color Ink = new(0.96f, 0.96f, 1f, 1);
        static readonly Color Soft = Color.FromHex("#a9b8ff");

        /// <summary>
        /// Must be called before the scene is loaded by name; it draws nothing itself.
        /// </summary>
        public static void Register() => SceneManager.Register(Name, Build);

        public static void Build()
        {
            // Comes before BuildWorld, which assigns two of these layers to its renderers.
            SortingLayers.Define("Background", "Default", "Effects");
            // Keeps a click sound that is already set, and does not compute the tone again when
            // the scene is rebuilt.
            UIButton.defaultClickSound ??= GalleryArt.Blip();
            BuildWorld();
            var root = UIRoot.Create();
            var ui = root.transform;
            // Added while its fields are still empty; the calls below fill them, and its Start
            // relies on that. A row method that skips an assignment would leave Start or Update
            // with a null.
            var controller = root.gameObject.AddComponent<GalleryController>();

            BuildHeader(ui, controller);
            BuildButtons(ui, controller);
            BuildFieldRow(ui);
            BuildGauge(ui, controller);
            BuildSprites(ui, controller);
            BuildGridAndTable(ui);
            BuildScroll(ui, controller);
        }

        // ---- world: background picture and a glowing wave, drawn before the UI ----

        static void BuildWorld()
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.tag = "MainCamera";
            // Half the visible height in world units: 6.4 shows 12.8 units from top to bottom.
            cam.orthographicSize = 6.4f;
            cam.backgroundColor = Color.FromHex("#140f26");
            var bg = new GameObject("Background").AddComponent<SpriteRenderer>();
            // At 50 pixels per unit the 360×640 picture measures 7.2×12.8 units, just the camera's
            // height. The type is written in full because this class's Sprite method hides the
            // short name in expressions.
            bg.sprite = Pelmaviston.Runtime.Sprite.Create(GalleryArt.Background(), 50);
            bg.sortingLayer = "Background";
            var wave = new GameObject("Wave").AddComponent<LineRenderer>();
            wave.sortingLayer = "Effects";
            wave.startWidth = 0.05f;
            wave.endWidth = 0.12f;
            // Zero alpha at both ends makes the line fade out instead of stopping short.
            wave.colorKeys = new[]
            {
                new GradientStop(0, new Color(0.3f, 0.9f, 1f, 0)), new GradientStop(0.5f, new Color(0.6f, 0.5f, 1f, 0.8f)),
                new GradientStop(1, new Color(1f, 0.4f, 0.8f, 0)),
            };
            // The line has no points of its own yet; WaveLine supplies them on each update.
            wave.gameObject.AddComponent<WaveLine>();
        }

        // ---- text ----

        static void BuildHeader(Transform ui, GalleryController c)
        {
            var title = Label(ui, "Title", "پلماویستون", 68, new Vector2(0, TitleY), Gold, Font.Bold);
            title.effectStyle = LabelEffect.Outline8;
            title.effectColor = Color.FromHex("#5a2a00");
            title.effectDistance = new Vector2(2.5f, 2.5f);
            // One above the depth 4 that Label gives, so the title lies over other text.
            title.depth = 5;
            var sparks = new GameObject("Title Sparks", ui).AddComponent<ParticleSystem>();
            sparks.transform.localPosition = new Vector3(0, TitleY, 0);
            sparks.texture = GalleryArt.Spark();
            sparks.additive = true;
            // At 14 a second, with lives from 0.8 to 1.6 s, about 17 sparks are alive at a time.
            sparks.emissionRate = 14;
            sparks.shapeRadius = 170;
            sparks.startSpeed = new Vector2(8, 30);
            sparks.startLifetime = new Vector2(0.8f, 1.6f);
            sparks.startSize = new Vector2(10, 26);
            sparks.startSpin = new Vector2(-90, 90);
            sparks.startColor = new Color(1f, 0.9f, 0.55f, 0.9f);
            // Fades to zero alpha while sizeEnd shrinks the spark, so none vanishes abruptly.
            sparks.colorEnd = new Color(1, 1, 1, 0);
            sparks.sizeEnd = 0.3f;
            sparks.sortingOrder = 6;

            var greet = Label(ui, "Greeting", Greeting, 42, new Vector2(0, GreetingY), Ink);
            greet.shadow = true;
            greet.effectColor = new Color(0, 0, 0, 0.6f);
            Label(ui, "Mixed 1", "نسخه 2.5 برای Android و Linux", 27, new Vector2(0, MixedY1), Soft);
            var mixed2 = Label(ui, "Mixed 2", "امروز 12 برد و 3 باخت در Arena 7", 27, new Vector2(0, MixedY2), Soft);
            // Set on this line and not on the one above, so the two show the same kind of mixed
            // text with and without digit conversion.
            mixed2.convertNumbers = true;
            var typer = Label(ui, "Typewriter", "", 29, new Vector2(0, TypewriterY), Color.FromHex("#fff3b0"));
            // Left empty here; the controller's typewriter coroutine supplies the text.
            c.typewriter = typer;
        }

        // ---- buttons and the click indicator ----

        static void BuildButtons(Transform ui, GalleryController c)
        {
            // The centre is midway between the two rows, less 4: (298 + 212) / 2 - 4 = 251. With a
            // height of 200 the panel spans y from 151 to 351.
            Panel(ui, "Buttons Panel", new Vector2(0, (ButtonsY + IndicatorY) / 2 - 4), 690, 200);
            var start = Button(ui, "Start", "شروع", StartButton, Color.FromHex("#3ddc84"));
            Button(ui, "Shop", "فروشگاه", new Vector2(0, ButtonsY), Color.FromHex("#4aa8ff"));
            Button(ui, "Settings", "تنظیمات", new Vector2(220, ButtonsY), Color.FromHex("#b56cff"));

            // Has no picture, hence solid below: it is a flat bar whose colour the controller
            // changes on a click.
            var bar = Sprite(ui, "Indicator", null, 300, 34, Indicator, new Color(0.35f, 0.37f, 0.5f, 1), 2);
            bar.solid = true;
            bar.raycastTarget = false;
            c.indicator = bar;
            c.counter = Label(ui, "Clicks", "کلیک: 0", 30, new Vector2(150, IndicatorY), Ink);
            c.burst = Burst(ui, "Click Burst", StartButton);
            // Passes a method of the controller, which uses counter, indicator and burst; all
            // three are assigned just above, before a click can arrive.
            start.GetComponent<UIButton>().onClick.Add(c.OnStartClicked);
            // Finds the two other buttons by the object names given above, so renaming one there
            // would make Find miss it here. Start is left out because the controller handles its
            // click.
            foreach (var name in new[] { "Shop", "Settings" })
            {
                var go = ui.Find(name).gameObject;
                // Punches the object that the event passes in, so one handler form serves both
                // buttons.
                UIEventListener.Get(go).onClick += g => Tween.PunchScale(g.transform, 0.15f, 0.35f, 6);
            }
        }

        static void BuildFieldRow(Transform ui)
        {
            // Centred at -95 and 470 wide, it spans x from -330 to 140. The gauge below uses the
            // same centre and width, so their edges line up.
            var field = Sprite(ui, "Name Field", GalleryArt.Field(), 470, 70, NameField, Color.white, 2);
            field.type = UISpriteType.Sliced;
            var input = field.gameObject.AddComponent<UIInput>();
            var text = Label(field.transform, "Text", "", 30, new Vector2(0, 0), Ink);
            // Leaves 25 px clear on both sides of the 470 px field, replacing the 680 px that
            // Label sets.
            text.width = 420;
            // Limits the text to the label's box; with a growing label, long input could run out
            // of the field.
            text.overflowMethod = LabelOverflow.ClampContent;
            text.height = 50;
            text.depth = 3;
            // The input shows both the typed text and the placeholder through this one label, so
            // the label itself starts empty.
            input.label = text;
            input.defaultText = "نام خود را بنویسید…";
            input.characterLimit = 16;
            input.caretColor = Gold;

            var box = Sprite(ui, "Sound Toggle", GalleryArt.CheckBox(), 56, 56, new Vector2(300, FieldY), Color.white, 2);
            var mark = Sprite(box.transform, "Mark", GalleryArt.CheckMark(), 56, 56, Vector2.Zero, Color.white, 3);
            // The mark covers the whole box, so it must let the pointer through to the toggle
            // underneath.
            mark.raycastTarget = false;
            var toggle = box.gameObject.AddComponent<UIToggle>();
            toggle.activeSprite = mark;
            // Must agree with the label's first text below, as that text is otherwise set on a
            // change.
            toggle.startsActive = true;
            var label = Label(ui, "Sound Label", "صدا", 30, new Vector2(262, FieldY), Ink);
            // Makes x = 262 the label's right edge, 10 px short of the box, which starts at 300 -
            // 28 = 272. The longer "off" text then grows to the left, away from the box.
            label.pivot = new Vector2(1, 0.5f);
            toggle.onChange.Add(() => label.text = toggle.value ? "صدا" : "بی‌صدا");
        }

        static void BuildGauge(Transform ui, GalleryController c)
        {
            var back = Sprite(ui, "Gauge", GalleryArt.BarBack(), 470, 38, new Vector2(-95, GaugeY), Color.white, 2);
            back.type = UISpriteType.Sliced;
            back.raycastTarget = false;
            // Smaller than the 470×38 back, so 4 px of it show at either end and 3 px above and
            // below.
            var fill = Sprite(back.transform, "Fill", GalleryArt.BarFill(), 462, 32, Vector2.Zero, Color.white, 3);
            fill.raycastTarget = false;
            var bar = back.gameObject.AddComponent<UIProgressBar>();
            bar.foregroundWidget = fill;
            bar.value = 0;
            c.gauge = bar;
            // Shows zero until the controller's tween writes its first value; keep the wording the
            // same in both places.
            c.gaugeLabel = Label(ui, "Gauge Label", "شارژ ۰٪", 28, new Vector2(262, GaugeY), Gold);
        }

        // ---- sprites in motion ----

        static void BuildSprites(Transform ui, GalleryController c)
        {
            Panel(ui, "Sprites Panel", new Vector2(0, SpritesY), 690, 250);
            // Gems sit 25 above the panel's centre and captions 85 below it, which leaves room for
            // the 14 px bob.
            float gemY = SpritesY + 25;
            // Bobbing (a tween component) and punched every second and a half (a runtime tween).
            var bob = Gem(ui, "Bobbing Gem", 0, new Vector2(-275, gemY), 96);
            var tp = bob.gameObject.AddComponent<TweenPosition>();
            // Both ends are taken from the position Gem has just set, so the gem must be placed
            // first. The bob covers 28 px around that point.
            tp.from = bob.transform.localPosition - new Vector3(0, 14, 0);
            tp.to = bob.transform.localPosition + new Vector3(0, 14, 0);
            tp.style = UITweener.Style.PingPong;
            tp.ease = Ease.InOutSine;
            tp.duration = 1.1f;
            // The controller punches the scale while the component above moves the position, so
            // the two motions can share one transform.
            c.punched = bob.transform;
            Caption(ui, "حرکت و ضربه", new Vector2(-275, SpritesY - 85));

            // A sequence: slide, spin, fade, and back (yoyo loop).
            var seq = Gem(ui, "Sequence Gem", 2, new Vector2(-160, gemY), 84);
            // Appended steps run one after another, while Join starts the shrinking together with
            // the spin. One pass takes 0.5 + 0.45 + 0.3 + 0.25 = 1.5 s, and the yoyo plays it
            // backwards, so the gem is back at its start after 3 s.
            var s = Tween.Sequence();
            s.Append(Tween.LocalMoveX(seq.transform, -110, 0.5f).SetEase(Ease.OutBack));
            s.Append(Tween.Rotate(seq.transform, 180, 0.45f).SetEase(Ease.InOutCubic));
            s.Join(Tween.Scale(seq.transform, 0.7f, 0.45f));
            s.Append(Tween.Fade(seq, 0.35f, 0.3f));
            s.AppendInterval(0.25f);
            s.SetLoops(-1, LoopType.Yoyo);
            // Stands at x = -135, midway between the gem's start at -160 and its far end at -110.
            Caption(ui, "زنجیره", new Vector2(-135, SpritesY - 85));

            // An animator with two states switched by a trigger.
            var anim = Gem(ui, "Animated Gem", 4, new Vector2(-10, gemY), 96);
            var animator = anim.gameObject.AddComponent<Animator>();
            animator.controller = GemController();
            c.animator = animator;
            // The text is a placeholder: the controller's Update replaces it with the name of the
            // current state.
            c.animatorLabel = Caption(ui, "Idle", new Vector2(-10, SpritesY - 85));

            // Pieces on a turning circle.
            var ring = new GameObject("Circle", ui);
            ring.transform.localPosition = new Vector3(215, SpritesY + 5, 0);
            // The gems start at the ring's centre because CircleGrid places them. With i % 6, the
            // seventh and eighth repeat kinds 0 and 1.
            for (int i = 0; i < 8; i++) Gem(ring.transform, "Ring " + i, i % 6, Vector2.Zero, 44);
            var grid = ring.AddComponent<Utils.CircleGrid>();
            // Spread evenly on this radius, eight centres are about 67 px apart, so the 44 px gems
            // do not touch. Their inner edge is 66 px from the middle, clear of the hub, which
            // reaches 29.
            grid._radius = 88;
            c.circle = grid;
            var hub = Gem(ui, "Hub", 3, new Vector2(215, SpritesY + 5), 58);
            hub.raycastTarget = false;
        }

        /// <summary>
        /// Builds a two-state machine: Idle loops until the "hey" trigger starts Happy, which plays
        /// through and falls back to Idle. The controller fires the trigger every 2 s and Happy
        /// lasts 0.9 s, so it has finished before the next one.
        /// </summary>
        static AnimatorController GemController()
        {
            // The first and last keys are equal, so the loop has no visible jump. In between, the
            // gem widens as it flattens, which reads as a soft squash.
            var idle = new AnimationClip("Idle", 1.2f, loop: true)
                .Scale("", (0, new Vector3(1, 1, 1)), (0.6f, new Vector3(1.08f, 0.94f, 1)), (1.2f, new Vector3(1, 1, 1)));
            // All three tracks end at rest, with rotation 0, scale 1 and white, so going back to
            // Idle does not snap.
            var happy = new AnimationClip("Happy", 0.9f)
                .Rotation("", (0, 0), (0.15f, -18), (0.35f, 16), (0.55f, -10), (0.75f, 6), (0.9f, 0))
                .Scale("", (0, new Vector3(1, 1, 1)), (0.2f, new Vector3(1.3f, 1.3f, 1)), (0.9f, new Vector3(1, 1, 1)))
                .Color("", (0, Color.white), (0.2f, Color.FromHex("#fff2a8")), (0.9f, Color.white));
            var ctl = new AnimatorController("gem") { defaultState = "Idle" };
            ctl.AddState("Idle", idle);
            ctl.AddState("Happy", happy);
            ctl.AddTrigger("hey");
            ctl.AddTransition("Idle", "Happy").When("hey");
            // An exit time of 1 waits for the whole clip; without it the wobble would be cut
            // short.
            ctl.AddTransition("Happy", "Idle").WithExitTime(1);
            return ctl;
        }

        // ---- grid and table ----

        static void BuildGridAndTable(Transform ui)
        {
            Panel(ui, "Layout Panel", new Vector2(0, GridY), 690, 170);
            var gridGo = new GameObject("Grid", ui);
            // The six cells form two rows of three, 72 apart. Raising the first row by half of
            // that centres the pair on the panel.
            gridGo.transform.localPosition = new Vector3(-290, GridY + 36, 0);
            var grid = gridGo.AddComponent<UIGrid>();
            grid.cellWidth = 70;
            grid.cellHeight = 72;
            grid.maxPerLine = 3;
            for (int i = 0; i < 6; i++) Gem(gridGo.transform, "Cell " + i, i, Vector2.Zero, 60);

            var tableGo = new GameObject("Table", ui);
            tableGo.transform.localPosition = new Vector3(-20, GridY + 68, 0);
            var table = tableGo.AddComponent<UITable>();
            table.columns = 2;
            table.padding = new Vector2(14, 3);
            (string key, string value, int size)[] rows = { ("برد", "12", 30), ("باخت", "3", 26), ("جام", "450", 34) };
            foreach (var (key, value, size) in rows)
            {
                // The value is created before its key, and the table fills its two columns in
                // child order, so the key ends up on the right, where a right-to-left reader
                // starts.
                var v = Label(tableGo.transform, "Value " + key, value, size, Vector2.Zero, Gold);
                v.convertNumbers = true;
                // Without this the labels would keep the 680 px width from Label, and the columns
                // would be far wider than their text. The differing font sizes show rows of
                // differing height.
                v.overflowMethod = LabelOverflow.ResizeFreely;
                var k = Label(tableGo.transform, "Key " + key, key, size, Vector2.Zero, Ink);
                k.overflowMethod = LabelOverflow.ResizeFreely;
            }
            Caption(ui, "جدول و شبکه", new Vector2(250, GridY));
        }

        // ---- scroll view with centring ----

        static readonly string[] CardNames = { "شیر", "عقاب", "روباه", "خرس", "جغد", "ببر", "پلنگ" };

        /// <summary>
        /// Nests the objects as view, content and cards: the view clips and scrolls, while the
        /// content holds the grid and the centring component. The controller calls CenterOn on that
        /// component once the grid has laid out the cards.
        /// </summary>
        static void BuildScroll(Transform ui, GalleryController c)
        {
            Panel(ui, "Scroll Frame", new Vector2(0, ScrollY), 690, 190);
            var view = new GameObject("Cards", ui);
            view.transform.localPosition = new Vector3(0, ScrollY, 0);
            var panel = view.AddComponent<UIPanel>();
            panel.depth = 1;
            panel.clipping = UIClipping.Clip;
            // Centre and size of the visible window: 670×180 inside the 690×190 frame, so cards
            // are cut off just before its edge.
            panel.baseClipRegion = new Vector4(0, 0, 670, 180);
            var sv = view.AddComponent<UIScrollView>();
            sv.movement = UIScrollView.Movement.Horizontal;
            var content = new GameObject("Content", view.transform);
            var grid = content.AddComponent<UIGrid>();
            // Cards are 118 wide, so 32 px separate them. Seven cells take 1050 px, more than the
            // 670 px window, which is why the row has to scroll.
            grid.cellWidth = 150;
            grid.pivot = new Vector2(0, 0.5f);
            content.transform.localPosition = new Vector3(0, 0, 0);
            for (int i = 0; i < CardNames.Length; i++)
            {
                // The object's name doubles as display text: onCenter below writes go.name into
                // the label.
                var card = new GameObject(CardNames[i], content.transform);
                var tex = card.AddComponent<UITexture>();
                // Kinds wrap after six, so the seventh card has the first one's colour and piece
                // under another name.
                tex.mainTexture = GalleryArt.Card(i);
                // Close to the 200×250 proportions of the picture, so the card is shrunk without
                // visible distortion.
                tex.SetDimensions(118, 148);
                var name = Label(card.transform, "Name", CardNames[i], 24, new Vector2(0, -52), Ink);
                name.depth = 2;
                name.effectStyle = LabelEffect.Outline;
                name.effectColor = new Color(0, 0, 0, 0.7f);
                name.effectDistance = new Vector2(1.5f, 1.5f);
            }
            var centre = content.AddComponent<UICenterOnChild>();
            // Names the first card until the controller centres the middle one and the callback
            // below replaces the text.
            c.centreLabel = Label(ui, "Centred", "کارت وسط: " + CardNames[0], 28, new Vector2(0, ScrollY - 118), Soft);
            centre.onCenter = go => c.centreLabel.text = "کارت وسط: " + go.name;
            c.centre = centre;
            c.readout = Label(ui, "Readout", "", 16, new Vector2(345, -628), new Color(1, 1, 1, 0.45f));
            // Turns x = 345 into the right edge, 15 px inside the canvas, so the readout grows to
            // the left as its numbers get longer.
            c.readout.pivot = new Vector2(1, 0.5f);
            c.readout.overflowMethod = LabelOverflow.ResizeFreely;
        }

        // ---- small factories ----

        static UILabel Label(Transform parent, string name, string text, int size, Vector2 pos, Color color, Font font = null)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = new Vector3(pos, 0);
            var l = go.AddComponent<UILabel>();
            l.font = font ?? Font.Default;
            l.fontSize = size;
            l.color = color;
            l.text = text;
            // Nearly the full canvas width, so headings fit on a line; the height follows the font
            // size, for example 30 gives 39.
            l.SetDimensions(680, size * 1.3f);
            l.depth = 4;
            return l;
        }

        /// <summary>
        /// A smaller, dimmer label whose 160 px width keeps neighbouring captions in the sprite row
        /// apart.
        /// </summary>
        static UILabel Caption(Transform parent, string text, Vector2 pos)
        {
            var l = Label(parent, "Caption " + text, text, 22, pos, new Color(1, 1, 1, 0.7f));
            l.width = 160;
            return l;
        }

        /// <summary>
        /// The base for panels, gems, buttons and bars. A null sprite is allowed, as the click
        /// indicator uses it.
        /// </summary>
        static UISprite Sprite(Transform parent, string name, Sprite sprite, float w, float h, Vector2 pos, Color color, int depth)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = new Vector3(pos, 0);
            var s = go.AddComponent<UISprite>();
            s.sprite = sprite;
            s.SetDimensions(w, h);
            s.color = color;
            s.depth = depth;
            return s;
        }

        static UISprite Panel(Transform parent, string name, Vector2 pos, float w, float h)
        {
            // Depth 0 keeps the panel behind the row's other widgets, and the sliced type keeps
            // its corners undistorted at any size used here.
            var s = Sprite(parent, name, GalleryArt.Panel(), w, h, pos, Color.white, 0);
            s.type = UISpriteType.Sliced;
            s.raycastTarget = false;
            return s;
        }

        /// <summary>
        /// One sprite per kind, drawn on first use and kept for later builds of the scene. The key
        /// is the kind as given, so 6 would be stored apart from 0 although they look alike.
        /// </summary>
        static readonly Dictionary<int, Pelmaviston.Runtime.Sprite> _gems = new();

        static UISprite Gem(Transform parent, string name, int kind, Vector2 pos, float size)
        {
            // Drawn at 128 px while the scene shows gems at 44 to 96, so one bitmap serves the
            // different sizes by shrinking.
            if (!_gems.TryGetValue(kind, out var sprite)) _gems[kind] = sprite = Pelmaviston.Runtime.Sprite.FromBitmap(GalleryArt.Gem(kind), 100, "gem" + kind);
            var s = Sprite(parent, name, sprite, size, size, pos, Color.white, 3);
            s.raycastTarget = false;
            return s;
        }

        static GameObject Button(Transform parent, string name, string text, Vector2 pos, Color color)
        {
            // The first button draws the neutral face and later ones reuse it; color alone makes
            // them differ.
            var face = Sprite(parent, name, _button ??= GalleryArt.Button(), 200, 84, pos, color, 2);
            face.type = UISpriteType.Sliced;
            face.gameObject.AddComponent<UIButton>();
            // Raised 4 px because the face in the picture fills rows 2 to 88 of 96, with its
            // shadow below, so its centre lies above the sprite's.
            var label = Label(face.transform, "Label", text, 32, new Vector2(0, 4), Color.white, Font.Bold);
            label.width = 180;
            label.depth = 3;
            label.effectStyle = LabelEffect.Shadow;
            label.effectColor = new Color(0, 0, 0, 0.45f);
            return face.gameObject;
        }

        static Pelmaviston.Runtime.Sprite _button;

        /// <summary>
        /// Set up to stay idle: no play on awake, no loop and an emission rate of 0. Sparks appear
        /// when the controller calls Emit on a click.
        /// </summary>
        static ParticleSystem Burst(Transform parent, string name, Vector2 pos)
        {
            var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
            ps.transform.localPosition = new Vector3(pos, 0);
            ps.playOnAwake = false;
            ps.loop = false;
            ps.emissionRate = 0;
            ps.texture = GalleryArt.Spark();
            ps.additive = true;
            ps.startSpeed = new Vector2(180, 420);
            ps.startLifetime = new Vector2(0.4f, 0.8f);
            ps.startSize = new Vector2(14, 30);
            // Negative y is down here, so the sparks arc and fall during their short lives.
            ps.gravity = new Vector2(0, -600);
            ps.startColor = new Color(0.6f, 1f, 0.7f, 1);
            ps.colorEnd = new Color(1, 1, 1, 0);
            ps.sortingOrder = 10;
            return ps;
        }
    }
}
