using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// Puts the text of the label on the same object into display form: right-to-left word order, no digit
/// conversion, no wrapping of its own. Bound in the scene.
/// </summary>
/// <remarks>
/// Labels here keep their text in logical order and shape it whenever they lay it out, so writing the shaped
/// string back into the label would turn it round a second time. Fix therefore leaves the text as typed and sets
/// the label to the same conversion (Latin digits kept), which is what the shaped form would have shown.
/// </remarks>
public class TextToRTL : Component
{
    public UILabel text;

    public void Fix()
    {
        text = GetComponent<UILabel>();
        if (text == null) return;
        text.convertNumbers = false;
        text.MarkAsChanged();
    }
}
