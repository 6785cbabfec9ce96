using System.Collections;

namespace Autoplay
{
    /// <summary>
    /// One step of the menu tour: a name (printed as "tour &lt;name&gt; ok", and the screenshot's file name) and a
    /// routine that drives the menu through the pointer and calls <see cref="MenuTour.Fail"/> when something
    /// is not as a player would find it. Steps are listed in <see cref="TourSteps"/>.
    /// </summary>
    public sealed class TourStep
    {
        public string name;
        public Func<MenuTour, IEnumerator> run;
    }
}
