/*
 * Builds the prize panel and the chest-opening panel, both hidden, and wires them to their
 * managers. Build puts the three managers on one root; PrizePanel and ChestPanel then create the
 * widgets, store them in the managers' fields and switch the panels off. Both panels make their
 * own set of card templates through Card and Wire, and all of these share one cached reveal
 * animation. During an opening, control comes back from ChestManager through showSprite, onArrive,
 * onOpen and onCard. Those closures hold the rays, flash, labels and spark emitters and read Sku,
 * Index and RewardCount, so the manager must have these up to date before it calls them.
 */
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The prize list and the chest opening, as scene data: both cover the whole menu. The opening is a dark
    /// stage with turning sunbeams, a glow under the chest, sparks that burst when it opens and from every
    /// card, and a sound for each beat.
    /// </summary>
    public static class RewardScene
    {
        static readonly Vector2 ChestAt = new(0, -250);
        static readonly Vector2 CardAt = new(0, 190);
        const float ChestBox = 330;
        const float CardWidth = 300, CardHeight = 380;
        /// <summary>
        /// Used as the clip's length, as the time of its last keys and as the time of its end
        /// event, so the three stay together. The middle keys are fixed at 0.28, 0.3 and 0.42
        /// seconds, so this must stay above 0.42; a larger value only stretches the final settling.
        /// </summary>
        const float RevealSeconds = 0.6f;
        static readonly Color GoldCard = Color.FromHex("#ffb938");
        static readonly Color BoosterCard = Color.FromHex("#9a6bff");
        static readonly Color EmojiCard = Color.FromHex("#41b8ff");
        static readonly Color CharacterCard = Color.FromHex("#ff6fae");

        public sealed class Handles
        {
            public RewardCollector collector;
            public PrizeManager prizes;
            public ChestManager chest;
        }

        /// <summary>
        /// The managers go on the root, which stays active here, and not on the panels, which start
        /// switched off. The returned handles give the caller direct access to all three.
        /// </summary>
        public static Handles Build(Transform parent, int depth)
        {
            var root = UiKit.Node(parent, "Rewards");
            var h = new Handles
            {
                collector = root.AddComponent<RewardCollector>(),
                prizes = root.AddComponent<PrizeManager>(),
                chest = root.AddComponent<ChestManager>(),
            };
            PrizePanel(root.transform, h.prizes, depth);
            // The prize panel, its cards included, uses depths up to depth + 8, so starting the
            // chest 20 higher keeps the whole opening above it. Widgets added to the prize panel
            // must stay below that offset.
            ChestPanel(root.transform, h.chest, depth + 20);
            return h;
        }

        static void PrizePanel(Transform parent, PrizeManager prizes, int depth)
        {
            var panel = UiKit.Node(parent, "PrizePanel");
            // As dark as the chest's: the shop's banners behind showed through the rays and read into the title.
            UiKit.Shade(panel.transform, "Shade", 0.9f, depth);
            var rays = UiKit.Sprite(panel.transform, "Rays", RewardArt.Rays(), 900, 900, new Vector2(0, 60), new Color(1, 0.9f, 0.6f, 0.5f), depth + 1);
            // A loop count of −1 repeats without end. Linear easing with a full turn makes each
            // restart land on the angle where the last one ended, so no jump shows.
            Tween.Rotate(rays.transform, -360, 24).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            UiKit.Label(panel.transform, "Title", Localization.Get("reward_title"), 52, new Vector2(0, 420), MenuArt.Gold, depth + 3, Font.Bold, 640)
                .effectStyle = LabelEffect.Shadow;
            var grid = UiKit.Node(panel.transform, "Grid", new Vector2(0, 60));
            prizes._grid = grid.transform;
            prizes._panel = panel;
            // The step is a scaled card plus a gap: 300 * 0.8 + 20 = 260. The function is handed
            // over because the cards are placed under the grid later, when their number is known.
            prizes.reposition = RowOf(CardWidth * 0.8f + 20);
            // The same 0.8 is written out in the step above and in the row height inside RowOf.
            // Change all of them together, or the cards overlap or drift apart.
            var s = 0.8f;
            prizes._goldContent = GoldCardTemplate(depth + 4, s);
            prizes._boosterContent = BoosterCardTemplate(depth + 4, s);
            prizes._emojiContent = EmojiCardTemplate(depth + 4, s);
            prizes._characterContent = CharacterCardTemplate(depth + 4, s);
            UiKit.Button(panel.transform, "Collect", Localization.Get("ok"), new Vector2(0, -380), MenuArt.Play, depth + 8, 300, 100, 40)
                .onClick.Add(prizes.Close);
            panel.SetActive(false);
        }

        /// <summary>Cards side by side, centred, in rows of three.</summary>
        static Action<Transform> RowOf(float step) => t =>
        {
            int n = t.childCount;
            for (int i = 0; i < n; i++)
            {
                // inRow counts the cards of this row, so a short last row is centred by itself.
                // With five cards and a step of 260, the first row sits at −260, 0 and 260; the
                // second has inRow 2 and sits at −130 and 130, lower by 380 * 0.8 + 30 = 334.
                int row = i / 3, inRow = Math.Min(3, n - row * 3), col = i % 3;
                t.GetChild(i).localPosition = new Vector3((col - (inRow - 1) / 2f) * step, -row * (CardHeight * 0.8f + 30), 0);
            }
            // Lifts the grid by half a row step, from 60 to 227. Two rows then lie at 227 and
            // −107, which is centred on the 60 that a single row uses.
            if (n > 3) t.localPosition = new Vector3(t.localPosition.X, 60 + (CardHeight * 0.8f + 30) / 2, 0);
        };

        static void ChestPanel(Transform parent, ChestManager chest, int depth)
        {
            var panel = UiKit.Node(parent, "ChestPanel");
            var shade = UiKit.Shade(panel.transform, "Shade", 0.9f, depth);
            // The full-screen shade is the button, so a tap anywhere on it advances the opening.
            // Its pressed scale is 1 so that the dark backdrop does not shrink under the finger
            // and bare the menu at its edges.
            shade.gameObject.AddComponent<UIButton>().onClick.Add(chest.Next);
            shade.gameObject.GetComponent<UIButton>().pressedScale = 1;

            // Light: beams turning behind the chest and the card, a pulsing glow under the chest.
            var rays = UiKit.Sprite(panel.transform, "Rays", RewardArt.Rays(), 1100, 1100, ChestAt + new Vector2(0, 120), new Color(1, 0.88f, 0.5f, 0), depth + 1);
            Tween.Rotate(rays.transform, 360, 18).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            var glow = UiKit.Sprite(panel.transform, "Glow", RewardArt.Glow(), 520, 520, ChestAt + new Vector2(0, 30), new Color(1, 0.8f, 0.35f, 0.55f), depth + 2);
            Tween.Scale(glow.transform, 1.15f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

            var picture = UiKit.Node(panel.transform, "Chest", ChestAt).AddComponent<UITexture>();
            picture.depth = depth + 4;
            // The picture lies over the shade; without this it could catch the tap meant for
            // chest.Next.
            picture.raycastTarget = false;
            picture.SetDimensions(ChestBox, ChestBox);
            chest._chestSprite = picture;
            chest._chestPanel = panel;
            chest._cardParent = UiKit.Node(panel.transform, "Cards", CardAt).transform;
            chest._goldContent = GoldCardTemplate(depth + 6, 1);
            chest._boosterContent = BoosterCardTemplate(depth + 6, 1);
            chest._emojiContent = EmojiCardTemplate(depth + 6, 1);
            chest._characterContent = CharacterCardTemplate(depth + 6, 1);
            // The manager only passes a sprite name; ShowChest turns it into a catalogue picture.
            // The manager goes along as the owner of the load.
            chest.showSprite = (texture, spriteName) => ShowChest(chest, texture, spriteName);

            var title = UiKit.Label(panel.transform, "Title", "", 50, new Vector2(0, 520), MenuArt.Gold, depth + 8, Font.Bold, 640);
            title.effectStyle = LabelEffect.Shadow;
            var counter = UiKit.Label(panel.transform, "Counter", "", 34, new Vector2(0, 465), MenuArt.Ink, depth + 8, Font.Bold, 400);
            counter.convertNumbers = true;
            var hint = UiKit.Label(panel.transform, "Hint", Localization.Get("tap_continue"), 30, new Vector2(0, -520), new Color(1, 1, 1, 0.75f), depth + 8, null, 600);
            Tween.Fade(hint, 0.3f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

            // Starts fully transparent and is drawn above the labels, the cards and the chest, so
            // when onOpen raises its alpha the whole stage whites out.
            var flash = UiKit.Sprite(panel.transform, "Flash", MenuArt.White(), 2400, 2400, Vector2.Zero, new Color(1, 0.97f, 0.85f, 0), depth + 9, sliced: true);

            // Sparks: a burst from the chest when it opens, a shower behind each card.
            var burst = Sparks(panel.transform, "Burst", ChestAt + new Vector2(0, 60), depth + 5, new Color(1, 0.92f, 0.5f, 1), 900);
            // Drawn at depth + 5, one below the card templates, so the sparks come out from behind
            // a card. It is a child of the cards' node: code that empties that node has to leave
            // this emitter in place, because onCard keeps using it.
            var shower = Sparks(chest._cardParent, "Shower", Vector2.Zero, depth + 5, new Color(1, 1, 1, 1), 500);

            // Resets the stage for a new chest: the last counter is cleared and the light of the
            // previous opening is put out. The title is looked up with the chest's sku as its
            // localization key, so Sku must already be set.
            chest.onArrive = () =>
            {
                counter.text = "";
                title.text = Localization.Get(chest.Sku);
                rays.alpha = 0;
                flash.alpha = 0;
                GameSounds.PlayUI(SoundBank.Whoosh);
                GameSounds.PlaySfx(SoundBank.ChargeUp, 0.8f);
            };
            chest.onOpen = () =>
            {
                // Stops what is already running on the sprite before the new fade starts, so that
                // two fades do not both write its alpha.
                Tween.Kill(rays);
                Tween.Fade(rays, 0.85f, 0.4f);
                burst.Emit(90);
                flash.alpha = 0.85f;
                Tween.Fade(flash, 0, 0.45f).SetEase(Ease.OutQuad);
                GameSounds.PlaySfx(SoundBank.BigExplosion, 1.6f);
                GameSounds.PlayUI(SoundBank.Magic);
            };
            // Runs once the manager has moved on to the card, since the counter shows Index as it
            // stands at this moment. The sparkle's second argument rises with it: 0.98 at Index 1,
            // 1.06 at 2, 1.14 at 3.
            chest.onCard = () =>
            {
                shower.Emit(40);
                counter.text = Localization.Format("chest_count", chest.Index, chest.RewardCount);
                GameSounds.PlaySfx(SoundBank.Sparkle, 0.9f + 0.08f * chest.Index);
                GameSounds.PlayUI(SoundBank.Pop);
            };
            panel.SetActive(false);
        }

        /// <summary>
        /// With no loop, no play on awake and a zero emission rate, the system gives off particles
        /// only when Emit is called. The start values are ranges: a speed of 900 yields sparks
        /// between 270 and 900, and gravity then pulls them down while they shrink and fade to
        /// transparent orange.
        /// </summary>
        static ParticleSystem Sparks(Transform parent, string name, Vector2 at, int order, Color color, float speed)
        {
            var ps = UiKit.Node(parent, name, at).AddComponent<ParticleSystem>();
            ps.texture = MenuArt.Spark();
            ps.additive = true;
            ps.loop = false;
            ps.playOnAwake = false;
            ps.emissionRate = 0;
            ps.startSpeed = new Vector2(speed * 0.3f, speed);
            ps.startLifetime = new Vector2(0.6f, 1.4f);
            ps.startSize = new Vector2(14, 40);
            ps.startSpin = new Vector2(-180, 180);
            ps.startColor = color;
            ps.colorEnd = new Color(1, 0.6f, 0.2f, 0);
            ps.sizeEnd = 0.2f;
            ps.gravity = new Vector2(0, -900);
            ps.sortingOrder = order;
            ps.worldSpace = false;
            return ps;
        }

        /// <summary>The chest picture of the catalogue chest whose sku the sprite name carries (open with "_o").</summary>
        static void ShowChest(ChestManager owner, UITexture texture, string spriteName)
        {
            bool open = spriteName.EndsWith("_o", StringComparison.Ordinal);
            var sku = open ? spriteName[..^2] : spriteName;
            // An unknown sku falls back to the first chest in the catalogue. With no catalogue or
            // an empty one, the next line returns and the texture keeps what it had.
            var chest = GameConstants.Chests?.FirstOrDefault(c => c.sku == sku) ?? GameConstants.Chests?.FirstOrDefault();
            if (chest == null || string.IsNullOrEmpty(chest.picPath)) return;
            var path = chest.picPath;
            if (open)
            {
                int dot = path.LastIndexOf('.');
                // The open picture's suffix goes before the extension: "a/b.png" becomes
                // "a/b_o.png", and a path without a dot just gets "_o" at its end.
                path = dot < 0 ? path + "_o" : path[..dot] + "_o" + path[dot..];
            }
            PictureLoader.Load(owner, texture, path, ChestBox);
        }

        // ---- card templates ----

        static (GameObject go, Transform face) Card(string name, Color tint, int depth, float scale)
        {
            // Two nodes are needed because the reveal clip writes absolute scale, rotation and
            // position, ending at scale one and position zero. It plays on the face, so the outer
            // object keeps its own template scale and the place that a layout gives it.
            var go = GameObject.CreateTemplate(name);
            go.transform.localScale = new Vector3(scale, scale, 1);
            var face = UiKit.Node(go.transform, "Face");
            UiKit.Sprite(face.transform, "Glow", RewardArt.Glow(), CardWidth * 1.7f, CardHeight * 1.5f, Vector2.Zero, new Color(tint.r, tint.g, tint.b, 0.6f), depth);
            UiKit.Sprite(face.transform, "Frame", RewardArt.Card(), CardWidth, CardHeight, Vector2.Zero, tint, depth + 1, sliced: true);
            var animator = face.AddComponent<Animator>();
            animator.controller = RevealController();
            return (go, face.transform);
        }

        /// <summary>
        /// Built on first use and then shared by the templates of both panels, so a change to this
        /// controller affects all the cards.
        /// </summary>
        static AnimatorController _reveal;

        /// <summary>The card bursts out small and turned, overshoots and settles; the end of it calls End.</summary>
        static AnimatorController RevealController()
        {
            if (_reveal != null) return _reveal;
            var c = new AnimatorController("Reveal");
            // The empty path addresses the animator's own object, the face. Scale runs from 0.1 up
            // to 1.18, back to 0.94 and on to 1, while the card rises from 260 below. The event
            // finds its target by the name "End", so renaming that method on the cards needs the
            // same change here.
            c.AddState("reveal", new AnimationClip("reveal", RevealSeconds)
                .Scale("", (0, new Vector3(0.1f, 0.1f, 1)), (0.28f, new Vector3(1.18f, 1.18f, 1)), (0.42f, new Vector3(0.94f, 0.94f, 1)), (RevealSeconds, Vector3.One))
                .Rotation("", (0, -25f), (0.3f, 6f), (RevealSeconds, 0f))
                .Position("", (0, new Vector3(0, -260, 0)), (0.3f, new Vector3(0, 20, 0)), (RevealSeconds, Vector3.Zero))
                .Event(RevealSeconds, "End"));
            c.defaultState = "reveal";
            return _reveal = c;
        }

        static T Wire<T>(GameObject go, Transform face) where T : Views.ChestContent, new()
        {
            // The reveal's end event is delivered on the animator's object: the card lives there too.
            var card = face.gameObject.AddComponent<T>();
            // The animator is added by Card, so Card has to run before Wire.
            card._animator = face.GetComponent<Animator>();
            return card;
        }

        static GameObject GoldCardTemplate(int depth, float scale)
        {
            var (go, face) = Card("GoldCard", GoldCard, depth, scale);
            var card = Wire<GoldContent>(go, face);
            UiKit.Sprite(face, "Coin", MenuArt.Coin(), 170, 170, new Vector2(0, 40), Color.white, depth + 3);
            card._goldLabel = Amount(face, depth);
            return go;
        }

        static GameObject BoosterCardTemplate(int depth, float scale)
        {
            var (go, face) = Card("BoosterCard", BoosterCard, depth, scale);
            var card = Wire<BoosterContent>(go, face);
            card._iconSprite = UiKit.Sprite(face, "Icon", MenuArt.Unknown(), 180, 180, new Vector2(0, 50), Color.white, depth + 3);
            // Sits at −75, higher than the names on the emoji and character cards, because the
            // amount label takes the place at −120.
            card._nameLabel = UiKit.Label(face, "Name", "", 28, new Vector2(0, -75), MenuArt.Ink, depth + 3, Font.Bold, CardWidth - 40);
            card._amountLabel = Amount(face, depth);
            return go;
        }

        static GameObject EmojiCardTemplate(int depth, float scale)
        {
            var (go, face) = Card("EmojiCard", EmojiCard, depth, scale);
            var card = Wire<EmojiContent>(go, face);
            var pic = UiKit.Node(face, "Picture", new Vector2(0, 40)).AddComponent<UITexture>();
            pic.depth = depth + 3;
            pic.raycastTarget = false;
            card._picTexture = pic;
            // The texture gets no size here, unlike the chest picture; the card receives the box
            // it has to work with, 190 within a frame of 300 by 380.
            card._box = 190;
            card._nameLabel = UiKit.Label(face, "Name", "", 38, new Vector2(0, -120), MenuArt.Ink, depth + 3, Font.Bold, CardWidth - 40);
            card._nameLabel.effectStyle = LabelEffect.Shadow;
            return go;
        }

        static GameObject CharacterCardTemplate(int depth, float scale)
        {
            var (go, face) = Card("CharacterCard", CharacterCard, depth, scale);
            var card = Wire<CharacterContent>(go, face);
            // This card gets two places for its art: an empty node to parent a figure to, and a
            // texture for a portrait. Both lie near the same spot above the name.
            card._characterParent = UiKit.Node(face, "Figure", new Vector2(0, 30)).transform;
            var pic = UiKit.Node(face, "Portrait", new Vector2(0, 40)).AddComponent<UITexture>();
            pic.depth = depth + 3;
            pic.raycastTarget = false;
            card._texture = pic;
            card._box = 230;
            card._nameLabel = UiKit.Label(face, "Name", "", 38, new Vector2(0, -120), MenuArt.Ink, depth + 3, Font.Bold, CardWidth - 40);
            card._nameLabel.effectStyle = LabelEffect.Shadow;
            return go;
        }

        /// <summary>
        /// Shared by the gold and booster cards. The text starts empty and is limited to the card's
        /// width less 40, which is 260; the dark outline keeps it readable over the art.
        /// </summary>
        static UILabel Amount(Transform face, int depth)
        {
            var l = UiKit.Label(face, "Amount", "", 54, new Vector2(0, -120), Color.white, depth + 4, Font.Bold, CardWidth - 40);
            l.convertNumbers = true;
            l.effectStyle = LabelEffect.Outline;
            l.effectColor = new Color(0.25f, 0.1f, 0, 0.8f);
            return l;
        }
    }
}
