namespace Pelmaviston.Runtime
{
    /// <summary>Anything with a tint that tweens and animation clips may drive.</summary>
    public interface IColorable
    {
        Color color { get; set; }
    }
}
