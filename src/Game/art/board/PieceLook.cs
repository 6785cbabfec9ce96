using System.Numerics;
using Pelmaviston.Runtime;
using Views;

namespace Art.Board
{
    /// <summary>
    /// The drawn face of a board piece: its colour's picture in the player's or the opponent's look, the mark of
    /// a special, and the burning fuse (a quick pulse and flash).
    /// </summary>
    public class PieceLook : Component, IPieceLook, IOrderedLook
    {
        public SpriteRenderer body;
        public SpriteRenderer mark;
        public SpriteRenderer halo;
        public bool special;
        public DynamiteType kind;
        public bool combined;
        public float ppu = 1.41f;
        PieceType _type;
        bool _opponent;
        bool _burning;
        float _fuseTime;

        public void Show(PieceType type)
        {
            _type = type;
            Refresh();
        }

        public void SetTurn(bool player, bool opponent)
        {
            _opponent = opponent;
            Refresh();
        }

        public void SetFuse(bool burning)
        {
            _burning = burning;
            _fuseTime = 0;
        }

        public void SetOrder(int order)
        {
            if (body != null) body.sortingOrder = order;
            if (mark != null) mark.sortingOrder = order + 1;
        }

        void Refresh()
        {
            if (body != null) body.sprite = PieceArt.Piece(_type, _opponent, ppu);
            if (mark != null) mark.sprite = PieceArt.SpecialMark(kind, combined, ppu);
            if (halo != null)
            {
                // An aura of the piece's own colour, deepened so it shows on the light tiles.
                var c = PieceArt.Body[(int)_type];
                halo.color = _type == PieceType.PIECE_6 ? new Color(1f, 0.62f, 0.15f, 0.95f) : new Color(c.r * 0.9f, c.g * 0.9f, c.b * 0.9f, 0.95f);
            }
        }

        protected override void Update()
        {
            if (mark != null && special)
            {
                // Specials breathe a little so they read at a glance.
                float t = (float)Time.time;
                float s = 1 + 0.06f * MathF.Sin(t * 5 + transform.position.X);
                mark.transform.localScale = new Vector3(s, s, 1);
                if (halo != null)
                {
                    float h = 2.1f + 0.25f * MathF.Sin(t * 4 + transform.position.Y);
                    halo.transform.localScale = new Vector3(h, h, 1);
                }
            }
            if (!_burning) return;
            _fuseTime += Time.deltaTime;
            float pulse = 1 + 0.12f * MathF.Abs(MathF.Sin(_fuseTime * 14));
            if (body != null)
            {
                body.transform.localScale = new Vector3(pulse, pulse, 1);
                float flash = 0.5f + 0.5f * MathF.Abs(MathF.Sin(_fuseTime * 18));
                body.color = new Color(1, flash, flash, 1);
            }
        }
    }
}
