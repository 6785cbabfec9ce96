/*
 * Implements the engine's partial-method hooks by forwarding each to static services, so one step
 * drives input, tweens, animators, audio and preferences. Deleting a body still compiles: C# drops
 * calls to a bodiless partial method, and that phase silently stops.
 */
namespace Pelmaviston.Runtime
{
    // The step's phases owned by the runtime's other parts.
    public static partial class Engine
    {
        static partial void BeforeStarts() => Input.BeginStep();
        static partial void Tweens() => Tween.Tick();
        static partial void Animators() => Animator.TickAll();

        static partial void AfterStep()
        {
            Audio.Update();
            Prefs.SaveIfChanged();
        }

        static partial void AttachServices(IPlatform platform) => Audio.Attach(platform.Audio);

        static partial void ResetServices()
        {
            Tween.Reset();
            Animator.ResetAll();
            Input.Reset();
            Audio.Reset();
            Localization.Reset();
            AppData.Reset();
        }
    }
}
