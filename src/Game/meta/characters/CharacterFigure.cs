using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>Places a character's figure inside the character panel: its local position there is <see cref="_offset"/>.</summary>
    public class CharacterFigure : Component
    {
        public Vector3 _offset;

        public void FixPosition() => transform.localPosition = _offset;
    }
}
