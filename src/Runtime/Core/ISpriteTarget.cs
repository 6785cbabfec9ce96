namespace Pelmaviston.Runtime
{
    /// <summary>Anything that shows a sprite that animation clips may swap.</summary>
    public interface ISpriteTarget
    {
        Sprite sprite { get; set; }
    }
}
