namespace Pelmaviston.Runtime
{
    // The step's phases owned by the runtime's other parts.
    public static partial class Engine
    {
        static partial void Tweens() => Tween.Tick();

        static partial void ResetServices()
        {
            Tween.Reset();
        }
    }
}
