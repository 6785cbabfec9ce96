/*
 * Builds the objects and pictures that the boosters, their buttons and the assists show, and wires
 * them into the components that run them. Template is the way in for effects: it looks in
 * _templates and calls Build on a miss, and Build puts each effect together from Root, Picture and
 * Burst. Picture and Burst pass sprites through Local, which resizes them to the booster object's
 * units, while the Dress methods and GaugeUnit put EffectArt's sprites on as they are. The Dress
 * methods add components without looking for earlier ones, so call each once per object. Emitter
 * feeds the bursts that should run steadily.
 */
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Art.Effects
{
    /// <summary>
    /// Dresses the booster part of the match: the effect templates of the twelve boosters, the two buttons with
    /// their gauges, the selector and the overlay, the assists and the characters. Effect templates live under the
    /// booster object, whose units are the board's (150 to a cell).
    /// </summary>
    public sealed class BoosterArt : IBoosterArt
    {
        public const string EffectsLayer = "Effects";
        public const string HudLayer = "Hud";
        /// <summary>
        /// One board cell in local units. Distances in Build are on this scale, so a start at -640
        /// lies a little over four cells below the centre.
        /// </summary>
        const float Cell = 150f;
        /// <summary>Pixels per local unit for a 128-pixel picture that spans one cell under the booster object.</summary>
        const float LocalPpu = 128f / Cell;

        /// <summary>The piece colours, so repaint shots match the pieces they paint.</summary>
        public static readonly Color[] PieceColours =
        {
            new Color(0.90f, 0.16f, 0.22f), new Color(0.20f, 0.74f, 0.30f), new Color(0.16f, 0.48f, 0.95f),
            new Color(1.00f, 0.80f, 0.12f), new Color(0.62f, 0.28f, 0.90f), new Color(0.92f, 0.93f, 0.97f),
        };

        static readonly Dictionary<string, GameObject> _templates = new();

        /// <summary>
        /// Gives the same object each time for one type and field, building it at the first
        /// request. An unknown pair gives null, which is not stored, so Build runs again at the
        /// next request.
        /// </summary>
        public GameObject Template(BoosterType type, string field)
        {
            string key = type + "/" + field;
            // Build runs inside this lock and takes the one on _local within it. Keep that order,
            // since taking them the other way round elsewhere could deadlock.
            lock (_templates)
            {
                // A stored template may have been destroyed since, so it counts only while alive;
                // otherwise a new one takes its place.
                if (_templates.TryGetValue(key, out var t) && RuntimeObject.IsAlive(t)) return t;
                t = Build(type, field);
                if (t != null) _templates[key] = t;
                return t;
            }
        }

        static GameObject Root(string name) => GameObject.CreateTemplate(name);

        /// <summary>
        /// Adds a child that shows one sprite and returns its renderer, so the caller can go on to
        /// move, turn or colour it. A scale of 1 is one cell for a 128-pixel picture at
        /// EffectArt.Ppu; things placed under the picture take on its scale too.
        /// </summary>
        static SpriteRenderer Picture(GameObject parent, string name, Sprite sprite, float scale = 1f, int order = 0, string layer = EffectsLayer, float ppuScale = 1f)
        {
            var go = new GameObject(name, parent.transform);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = Local(sprite, ppuScale);
            r.sortingLayer = layer;
            r.sortingOrder = order;
            go.transform.localScale = new Vector3(scale, scale, 1);
            return r;
        }

        /// <summary>
        /// Resized copies by source sprite, so repeated pictures share one copy. Only copies at
        /// ppuScale 1 go in, as the key does not hold the scale.
        /// </summary>
        static readonly Dictionary<Sprite, Sprite> _local = new();

        /// <summary>The same picture measured in the booster object's units.</summary>
        static Sprite Local(Sprite s, float ppuScale = 1f)
        {
            if (s == null) return null;
            lock (_local)
            {
                if (ppuScale == 1f && _local.TryGetValue(s, out var l)) return l;
                // A picture at EffectArt.Ppu ends up at 128 / 150, about 0.853 pixels per unit, so
                // 128 pixels cover 150 units. The copy is made from the same texture.
                var copy = Sprite.Create(s.texture, s.rect, s.pivot, s.pixelsPerUnit * LocalPpu / EffectArt.Ppu * ppuScale, s.name);
                if (ppuScale == 1f) _local[s] = copy;
                return copy;
            }
        }

        /// <summary>
        /// With onStart at 0 the burst is not asked to emit at its start: an Emitter beside it, or
        /// the component that is handed the burst, has to set it off. Speeds and gravity are on the
        /// scale of 150 to a cell, and a negative gravity pulls down.
        /// </summary>
        static ParticleBurst Burst(GameObject parent, Color[] colours, float speed = 700f, float size = 0.35f, float gravity = -900f, int onStart = 0, Sprite sprite = null)
        {
            var go = new GameObject("Burst", parent.transform);
            var b = go.AddComponent<ParticleBurst>();
            b.sprite = Local(sprite ?? EffectArt.Spark);
            b.colours = colours;
            b.speed = speed;
            b.size = size;
            b.gravity = gravity;
            b.sortingLayer = EffectsLayer;
            b.emitOnStart = onStart;
            return b;
        }

        /// <summary>The hammer's blow, in the booster object's units: the hammer turns on its grip, which sits below and
        /// to the right of the struck cell, so that at no turn its head lands on the cell; chips fly on impact.</summary>
        static GameObject HammerStrike()
        {
            var t = Root("HammerStrike");
            var swing = new GameObject("Swing", t.transform);
            // The grip the hammer turns about. The picture hangs at -38, 54 from it, so with no
            // turn its centre is at 32, -46, and turning swing carries it round the grip and not
            // round its own middle.
            swing.transform.localPosition = new Vector3(70, -100, 0);
            var hammer = Picture(swing, "Hammer", EffectArt.Hammer, 1.4f, 46);
            hammer.transform.localPosition = new Vector3(-38, 54, 0);
            var chips = Burst(t, new[] { new Color(1, 0.95f, 0.7f), new Color(1, 0.8f, 0.3f), Color.white }, 650, 0.3f, -1100);
            chips.transform.localPosition = new Vector3(0, -20, 0);
            var strike = t.AddComponent<HammerStrike>();
            strike.swing = swing.transform;
            strike.chips = chips;
            return t;
        }

        static readonly Color[] Fire = { new Color(1, 0.9f, 0.4f), new Color(1, 0.55f, 0.15f), new Color(1, 0.3f, 0.1f), new Color(1, 1, 1) };

        /// <summary>
        /// Needs nothing to drive it: 36 sparks and 10 puffs are set to go at the start, and
        /// Lifetime is given 0.9 seconds.
        /// </summary>
        static GameObject Explosion(string name, float size = 1.6f)
        {
            var t = Root(name);
            var boom = Picture(t, "Boom", EffectArt.Boom, size, 20);
            // PopIn is given the same scale as the picture; keep the two equal, here and wherever
            // else PopIn is added.
            boom.gameObject.AddComponent<PopIn>().scale = size;
            Burst(t, Fire, 900, 0.4f, -1200, 36);
            // Grey puffs: slower, larger and with gravity of the opposite sign, so they drift up
            // while the sparks fall.
            Burst(t, new[] { new Color(0.5f, 0.45f, 0.45f, 0.7f) }, 300, 0.9f, 200, 10, EffectArt.Dot);
            t.AddComponent<Lifetime>().seconds = 0.9f;
            return t;
        }

        /// <summary>
        /// Each case makes one template and assigns the parts that its effect component holds. The
        /// field strings are matched exactly, so a name changed where Template is called must be
        /// changed here as well.
        /// </summary>
        GameObject Build(BoosterType type, string field)
        {
            switch (type, field)
            {
                case (BoosterType.DYNAMITE, "_prfab"):
                {
                    var t = Root("DynamiteEffect");
                    var vfx = t.AddComponent<DynamiteBoosterVFX>();
                    var stick = Picture(t, "Dynamite", EffectArt.Dynamite, 1.3f, 30);
                    stick.transform.localPosition = new Vector3(0, -640, 0);
                    var sparkle = Burst(stick.gameObject, Fire, 260, 0.25f, -300);
                    // The burst is a child of the stick, so its offset is scaled by 1.3 as well:
                    // 28, 54 becomes about 36, 70.
                    sparkle.transform.localPosition = new Vector3(28, 54, 0);
                    sparkle.gameObject.AddComponent<Emitter>().perSecond = 40;
                    vfx.mainShape = stick.transform;
                    vfx.dropCurve = Ease.InOutSine;
                    // A template of its own and not a child of this one, so the blast does not
                    // move or vanish with the stick.
                    vfx.vfx = Explosion("DynamiteBoom", 2.6f);
                    return t;
                }
                case (BoosterType.SIMPLE_ROCKET, "_effect"):
                {
                    var t = Root("RocketEffect");
                    t.transform.localPosition = new Vector3(0, -640, 0);
                    var fx = t.AddComponent<SimpleRocketEffect>();
                    // Body, flame, smoke and burst hang under this one object, so moving or
                    // shaking it carries them together.
                    var muffin = new GameObject("Rocket", t.transform);
                    muffin.transform.localPosition = new Vector3(0, 8, 0);
                    var body = Picture(muffin, "Body", EffectArt.Rocket, 1.3f, 31);
                    var flame = Picture(muffin, "Flame", EffectArt.Flame, 0.9f, 30);
                    flame.transform.localPosition = new Vector3(0, -120, 0);
                    flame.transform.localRotation = 180;
                    flame.gameObject.AddComponent<SimplePunchScale>().punch = new Vector3(0.25f, 0.35f, 0);
                    flame.GetComponent<SimplePunchScale>().isLoop = true;
                    flame.GetComponent<SimplePunchScale>().duration = 0.3f;
                    var smoke = Burst(muffin, new[] { new Color(0.9f, 0.9f, 0.95f, 0.6f) }, 160, 0.7f, -60, 0, EffectArt.Dot);
                    smoke.transform.localPosition = new Vector3(0, -150, 0);
                    smoke.gameObject.AddComponent<Emitter>().perSecond = 14;
                    var look = muffin.AddComponent<RocketLook>();
                    look.body = body.gameObject;
                    look.flame = flame.gameObject;
                    look.burst = Burst(muffin, Fire, 1000, 0.45f, -1200);
                    var shake = muffin.AddComponent<Shake>();
                    shake._shakeDuration = 2.3f;
                    shake._shakeAmount = 4f;
                    fx._muffin = muffin.transform;
                    // Comes after body, flame and burst are set, so that Install can find them
                    // filled in.
                    fx._muffinAnimator = look.Install();
                    return t;
                }
                case (BoosterType.LASER_BOMB, "_laserEffect"):
                {
                    var t = Root("LaserEffect");
                    var fx = t.AddComponent<LaserEffect>();
                    var centre = new GameObject("Laser", t.transform);
                    fx._effectGo = centre;
                    var look = centre.AddComponent<LaserLook>();
                    look.orb = Picture(centre, "Orb", EffectArt.LaserOrb, 1f, 40);
                    // The ppuScale undoes the resizing in Local and sets 512 / 2400 pixels per
                    // unit in its place, so 512 pixels of beam span 16 cells. Any value but 1 also
                    // bypasses the _local store, which gives row and column a copy each.
                    look.row = Picture(centre, "Row", EffectArt.Beam, 1f, 39, ppuScale: 512f / (16 * Cell) / (EffectArt.Beam.pixelsPerUnit * LocalPpu / EffectArt.Ppu));
                    look.column = Picture(centre, "Column", EffectArt.Beam, 1f, 39, ppuScale: 512f / (16 * Cell) / (EffectArt.Beam.pixelsPerUnit * LocalPpu / EffectArt.Ppu));
                    look.column.transform.localRotation = 90;
                    var sparks = Burst(centre, new[] { new Color(1, 0.4f, 0.6f), Color.white }, 500, 0.3f, 0);
                    sparks.gameObject.AddComponent<Emitter>().perSecond = 30;
                    return t;
                }
                case (BoosterType.DUCK, "_duckEffect"):
                {
                    var t = Root("DuckEffect");
                    var walk = t.AddComponent<DuckWalk>();
                    var body = Picture(t, "Duck", EffectArt.Duck, 1.5f, 45);
                    walk.body = body.transform;
                    return t;
                }
                case (BoosterType.TNT, "_effectGo"):
                {
                    var t = Root("TntEffect");
                    var look = t.AddComponent<TntLook>();
                    var crate = Picture(t, "Crate", EffectArt.Crate, 1.6f, 40);
                    look.crate = crate.transform;
                    look.flash = Picture(t, "Flash", EffectArt.Glow, 0.1f, 41);
                    // Starts fully transparent, so the flash stays unseen until its alpha is
                    // raised.
                    look.flash.color = new Color(1, 1, 1, 0);
                    look.burst = Burst(t, Fire, 1400, 0.6f, -800);
                    return t;
                }
                case (BoosterType.COLOR, "_effectGo"):
                {
                    var t = Root("PaintCannon");
                    t.transform.localPosition = new Vector3(0, 600, 0);
                    var vfx = t.AddComponent<CreamBoosterVFX>();
                    // Two nested objects give the effect two transforms to move, and the picture's
                    // own half turn sits below both, so writing to either does not undo it.
                    var parent = new GameObject("Bob", t.transform);
                    var child = new GameObject("Barrel", parent.transform);
                    var r = Picture(child, "Cannon", EffectArt.Cannon, 2.3f, 40);
                    r.transform.localRotation = 180;
                    vfx.parent = parent.transform;
                    vfx.child = child.transform;
                    vfx._spriteRenderer = r;
                    vfx.startPos = new Vector3(0, 30, 0);
                    vfx.endPos = new Vector3(0, -40, 0);
                    return t;
                }
                case (BoosterType.COLOR, "_colorBoosterEffect"):
                {
                    var t = Root("PaintShot");
                    var shot = t.AddComponent<PaintShot>();
                    shot.blob = Picture(t, "Blob", EffectArt.Blob, 0.7f, 42);
                    // Clamped to the six colours, so a number below 0 paints red and one above 5
                    // pearl, where a bare index would throw.
                    shot.colourOf = i => PieceColours[Math.Clamp(i, 0, 5)];
                    return t;
                }
                case (BoosterType.GOLDEN_WOOD, "_effectGo"):
                {
                    var t = Root("GoldenWood");
                    var vfx = t.AddComponent<ColorBoosterVFX>();
                    var shape = new GameObject("Shape", t.transform);
                    shape.transform.localPosition = new Vector3(0, 1100, 0);
                    Picture(shape, "Wood", EffectArt.GoldenWood, 2.6f, 40);
                    vfx.shape = shape.transform;
                    vfx.moveDur = 0.6f;
                    vfx.actionPS = Burst(shape, new[] { new Color(1, 0.9f, 0.4f), Color.white }, 600, 0.35f, -500);
                    return t;
                }
                case (BoosterType.GOLDEN_WOOD, "_creamGo"):
                {
                    var t = Root("GoldMarker");
                    Picture(t, "Drop", EffectArt.GoldMarker, 0.8f, 44);
                    var glow = Picture(t, "Glow", EffectArt.Glow, 1.2f, 43);
                    glow.color = new Color(1, 0.85f, 0.3f, 0.5f);
                    return t;
                }
                case (BoosterType.VIOLET_BALLOON, "_effectGo"):
                {
                    var t = Root("Balloons");
                    for (int i = 0; i < 5; i++)
                    {
                        var b = Picture(t, "Balloon" + i, EffectArt.Balloon, 1.1f + 0.15f * (i % 2), 40);
                        // Spreads five balloons 240 apart from -480 to 480 and staggers them in
                        // three heights: -700, -790, -880, -700, -790.
                        b.transform.localPosition = new Vector3(-480 + 240 * i, -700 - 90 * (i % 3), 0);
                        b.gameObject.AddComponent<FlyButterFly>();
                        b.gameObject.AddComponent<Hover>().height = 0;
                    }
                    return t;
                }
                case (BoosterType.VIOLET_BALLOON, "_butterflyGo"):
                {
                    var t = Root("BalloonMarker");
                    var b = Picture(t, "Balloon", EffectArt.Balloon, 0.9f, 44);
                    b.gameObject.AddComponent<PopIn>().scale = 0.9f;
                    t.AddComponent<FlyButterFly>();
                    return t;
                }
                case (BoosterType.OWL, "_effectGo"):
                {
                    var t = Root("Owl");
                    var owl = Picture(t, "Owl", EffectArt.Owl, 2.2f, 40);
                    owl.transform.localPosition = new Vector3(0, 680, 0);
                    owl.gameObject.AddComponent<Hover>();
                    return t;
                }
                case (BoosterType.OWL, "_selectedGo"):
                {
                    var t = Root("OwlMark");
                    var ring = Picture(t, "Ring", EffectArt.Ring, 1.05f, 44);
                    ring.color = new Color(1, 0.9f, 0.4f, 0.9f);
                    ring.gameObject.AddComponent<PopIn>().scale = 1.05f;
                    return t;
                }
                case (BoosterType.DEVIL, "_effectGo"):
                {
                    var t = Root("Devil");
                    var d = Picture(t, "Devil", EffectArt.Devil, 2.2f, 40);
                    d.transform.localPosition = new Vector3(0, 680, 0);
                    d.gameObject.AddComponent<Hover>().tilt = 10;
                    return t;
                }
                case (BoosterType.DEVIL, "_toothGo"):
                {
                    var t = Root("Bite");
                    var bite = t.AddComponent<BiteMarker>();
                    var upper = Picture(t, "Upper", EffectArt.Jaw, 1.6f, 46);
                    upper.transform.localPosition = new Vector3(0, 90, 0);
                    var lower = Picture(t, "Lower", EffectArt.Jaw, 1.6f, 46);
                    // One jaw drawing serves both sides, flipped for the lower one. At 90 above
                    // and below, the two start 180 apart, more than a cell.
                    lower.flipY = true;
                    lower.transform.localPosition = new Vector3(0, -90, 0);
                    bite.upper = upper.transform;
                    bite.lower = lower.transform;
                    return t;
                }
                case (BoosterType.MAGIC_HAT, "_effectGo"):
                {
                    var t = Root("MagicHat");
                    var hat = new GameObject("Hat", t.transform);
                    hat.transform.localPosition = new Vector3(0, 680, 0);
                    // The first child is where the new pieces come from.
                    var mouth = new GameObject("Mouth", t.transform);
                    // The hat was made first and would otherwise be child 0. The mouth is a
                    // sibling and not part of the hat, so the hat's own movement does not carry it
                    // along.
                    mouth.transform.SetAsFirstSibling();
                    mouth.transform.localPosition = new Vector3(0, 700, 0);
                    // The half turn is on the inner picture, which leaves the hat object's own
                    // rotation free for Hover.
                    Picture(hat, "Picture", EffectArt.Hat, 2.2f, 40).transform.localRotation = 180;
                    hat.AddComponent<Hover>();
                    var stars = Burst(hat, new[] { new Color(1, 0.9f, 0.4f), new Color(0.8f, 0.6f, 1f), Color.white }, 400, 0.3f, -200);
                    stars.gameObject.AddComponent<Emitter>().perSecond = 25;
                    return t;
                }
                case (BoosterType.GREEN_MONSTER, "_effectGo"):
                {
                    var t = Root("Monster");
                    var m = Picture(t, "Monster", EffectArt.Monster, 2.2f, 40);
                    m.transform.localPosition = new Vector3(0, 680, 0);
                    m.gameObject.AddComponent<Hover>().speed = 5;
                    return t;
                }
                case (BoosterType.GREEN_MONSTER, "_poisonGo"):
                {
                    var t = Root("Poison");
                    var vfx = t.AddComponent<PoisonBoosterVFX>();
                    var offset = new GameObject("Offset", t.transform);
                    // Offset and drop add up: -560 and 760 put the drop 200 above the template's
                    // origin, while the splash sits at the origin.
                    offset.transform.localPosition = new Vector3(0, -560, 0);
                    var drop = Picture(offset, "Drop", EffectArt.Poison, 1f, 44);
                    drop.transform.localPosition = new Vector3(0, 760, 0);
                    vfx.mainShape = drop.transform;
                    vfx.landPs = Burst(t, new[] { new Color(0.6f, 1, 0.4f), new Color(0.3f, 0.8f, 0.2f) }, 420, 0.25f, -900);
                    return t;
                }
            }
            return null;
        }

        /// <summary>
        /// Makes a new template on each call, unlike Template, and fills in a picture for either
        /// side. Neither is switched off here, so the choice of which to show is left to the user
        /// of _playerGo and _opponentGo.
        /// </summary>
        public GameObject GaugeUnit()
        {
            var t = GameObject.CreateTemplate("GaugeUnit");
            var unit = t.AddComponent<BoosterPiece>();
            var p = new GameObject("Player", t.transform);
            var pr = p.AddComponent<SpriteRenderer>();
            pr.sprite = EffectArt.Unit(false);
            pr.sortingLayer = HudLayer;
            pr.sortingOrder = 5;
            p.transform.localScale = new Vector3(0.32f, 0.32f, 1);
            var o = new GameObject("Opponent", t.transform);
            var or = o.AddComponent<SpriteRenderer>();
            or.sprite = EffectArt.Unit(true);
            or.sortingLayer = HudLayer;
            or.sortingOrder = 5;
            o.transform.localScale = new Vector3(0.32f, 0.32f, 1);
            unit._playerGo = p;
            unit._opponentGo = o;
            return t;
        }

        /// <summary>
        /// Needs the button's PicTransform, _pipeAnimationWidget, _pipeGrid, _onBoosterReadyGo and
        /// _pipeBtnGo to exist already, as it uses them without a null check. The two sides differ
        /// only in where the pipe stands and in the click.
        /// </summary>
        public void DressButton(BoosterButton button, bool opponent)
        {
            var pic = button.PicTransform.gameObject;
            button._picSprite = pic.AddComponent<SpriteRenderer>();
            button._picSprite.sortingLayer = HudLayer;
            // Orders on the Hud layer stack from the pipe at 1 through the ready glow at 2, this
            // picture at 3 and the ring at 4 to the gauge units at 5; a new part has to fit into
            // that order.
            button._picSprite.sortingOrder = 3;
            pic.transform.localScale = new Vector3(1.1f, 1.1f, 1);
            // Stored as a function, so the badge follows the button's boosterType at the time it
            // is asked for and not the one it has now.
            button.pictureFor = b => EffectArt.Badge(b.boosterType);

            // Sets the pipe 0.78 to the right of the player's button and 0.78 to the left of the
            // opponent's.
            float side = opponent ? -1 : 1;
            var pipe = button._pipeAnimationWidget;
            pipe.localPosition = new Vector3(0.78f * side, 0, 0);
            var pr = pipe.gameObject.AddComponent<SpriteRenderer>();
            pr.sprite = EffectArt.Pipe;
            pr.sortingLayer = HudLayer;
            pr.sortingOrder = 1;
            // 460 pixels come to 1.15 units, which makes one pixel 0.0025.
            button.pixelsToLocal = 1f / 460f * 1.15f;
            button.unitSpacing = 0.13f;
            button._pipeGrid.localPosition = new Vector3(0.78f * side, -0.55f, 0);

            var ready = button._onBoosterReadyGo;
            // The glow and its motion sit on the ready object itself, so they show only while that
            // object is active.
            var glow = ready.AddComponent<SpriteRenderer>();
            glow.sprite = EffectArt.Glow;
            glow.color = new Color(1, 0.85f, 0.3f, 0.8f);
            glow.sortingLayer = HudLayer;
            glow.sortingOrder = 2;
            ready.transform.localScale = new Vector3(1.6f, 1.6f, 1);
            ready.AddComponent<SimplePunchScale>().isLoop = true;
            ready.AddComponent<Spin>().degreesPerSecond = 30;

            var press = button._pipeBtnGo;
            var ring = new GameObject("Ring", press.transform);
            var rr = ring.AddComponent<SpriteRenderer>();
            rr.sprite = EffectArt.Ring;
            rr.color = new Color(1, 0.9f, 0.4f);
            rr.sortingLayer = HudLayer;
            rr.sortingOrder = 4;
            ring.transform.localScale = new Vector3(1.5f, 1.5f, 1);

            var collider = button.gameObject.AddComponent<CircleCollider2D>();
            collider.radius = 0.55f;
            // The opponent's button gets a collider but no click handler from here. The assignment
            // replaces a handler set earlier.
            if (!opponent) UIEventListener.Get(button.gameObject).onClick = _ => button.OnClick();
        }

        public void DressSelector(PieceSelector selector)
        {
            var shade = new GameObject("Hint", selector.transform);
            shade.transform.localPosition = new Vector3(0, 3.2f, 0);
            var r = shade.AddComponent<SpriteRenderer>();
            r.sprite = EffectArt.Spark;
            r.color = new Color(1, 0.9f, 0.4f);
            r.sortingLayer = HudLayer;
            shade.AddComponent<Spin>();
        }

        /// <summary>The shade the overlay fades: a colour without a picture, shown by four strips around the board.</summary>
        public void DressOverlay(BoosterOverlay overlay)
        {
            var go = new GameObject("Shade", overlay.transform);
            var r = go.AddComponent<SpriteRenderer>();
            // Alpha 0, so the shade starts unseen and has to be faded in.
            r.color = new Color(0.05f, 0.03f, 0.1f, 0f);
            overlay._shade = r;
            var frame = overlay.gameObject.AddComponent<ShadeFrame>();
            frame.shade = r;
            // ToArray runs the Select at once and fixes one set of four strips; the array keeps
            // the order of these names.
            frame.strips = new[] { "Top", "Left", "Right", "Bottom" }.Select(name =>
            {
                var strip = new GameObject("Shade" + name, overlay.transform).AddComponent<SpriteRenderer>();
                strip.sprite = EffectArt.Square;
                strip.color = r.color;
                strip.sortingLayer = "Board";
                strip.sortingOrder = -20;
                return strip;
            }).ToArray();
        }

        public void DressAssist(AssistBase assist)
        {
            var r = assist.gameObject.AddComponent<SpriteRenderer>();
            r.sprite = assist is HammerAssist ? EffectArt.Hammer : EffectArt.ShuffleIcon;
            r.sortingLayer = HudLayer;
            r.sortingOrder = 3;
            r.color = new Color(0.85f, 0.85f, 0.95f);
            assist.transform.localScale = new Vector3(0.7f, 0.7f, 1);
            assist._panelSprite = r;
            assist.usedTint = new Color(0.35f, 0.35f, 0.4f, 0.6f);
            // Built fresh for this assist and not kept in _templates, which holds only what Build
            // makes.
            if (assist is HammerAssist hammer) hammer._strikeGo = HammerStrike();
            assist.gameObject.AddComponent<CircleCollider2D>().radius = 0.5f;
            UIEventListener.Get(assist.gameObject).onClick = _ => assist.OnClick();
        }

        public void DressCharacter(CharacterAnimation character, bool opponent)
        {
            var r = character.gameObject.AddComponent<SpriteRenderer>();
            r.sprite = EffectArt.Character(opponent);
            r.sortingLayer = HudLayer;
            character.transform.localScale = new Vector3(0.9f, 0.9f, 1);
            var animator = character.GetComponent<CharacterAnimator>();
            // The animator is optional: without one the character still gets its picture and
            // voice.
            if (animator != null)
            {
                animator.figure = character.transform;
                animator.tint = r;
            }
            character.UseVoice(opponent ? 2 : 1);
        }
    }

    /// <summary>Keeps a particle burst emitting steadily while active.</summary>
    public class Emitter : Component
    {
        /// <summary>
        /// Read on each frame, so a rate set after AddComponent, or later on, takes effect.
        /// </summary>
        public float perSecond = 20;
        /// <summary>
        /// Fraction of a particle left over from earlier frames, which keeps slow rates true. At 14
        /// a second and 60 frames a second it grows by about 0.233 a frame, so the fifth frame
        /// emits one and about 0.17 carries over.
        /// </summary>
        float _owed;
        ParticleBurst _burst;

        /// <summary>
        /// Looked up once, so the burst must be on the same object by then; without one, Update
        /// does nothing.
        /// </summary>
        protected override void Start() => _burst = GetComponent<ParticleBurst>();

        protected override void Update()
        {
            if (_burst == null) return;
            _owed += perSecond * Time.deltaTime;
            int n = (int)_owed;
            if (n > 0)
            {
                _owed -= n;
                _burst.Emit(n);
            }
        }
    }
}
