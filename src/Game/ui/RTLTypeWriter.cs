using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// Reveals the text of the label on the same object one character (or one word) at a time, with a pause between
/// steps that is either the short or the long one, picked at random each step.
/// </summary>
/// <remarks>
/// The label keeps its text in logical order and shapes it when drawn, so revealing a prefix of that text writes
/// in reading order: the first letters appear on the right and join as the word grows.
/// </remarks>
public class RTLTypeWriter : Component
{
    public UILabel label;
    public float minWriteSpeed = 0.05f;
    public float maxWriteSpeed = 0.2f;
    public bool writeWord;
    public Action onWrite;
    public Action onEnd;
    public AudioClip typeSfx;

    public string processedText;
    public string currentValue;
    public float timer;
    public float writeSpeed;
    public int index;
    public bool end;
    public List<string> words = new();

    /// <summary>The unseeded source of the pause choice; tests may replace it.</summary>
    internal Random random = Random.Shared;

    protected override void OnEnable()
    {
        end = false;
        label = GetComponent<UILabel>();
        processedText = label != null ? label.text ?? "" : "";
        if (label != null) label.text = "";
        currentValue = "";
        timer = 0;
        index = 0;
        writeSpeed = minWriteSpeed;
        if (writeWord) words = SplitWords(processedText);
    }

    /// <summary>Cuts text into words that each keep the space (U+0020) after them.</summary>
    public static List<string> SplitWords(string text)
    {
        var list = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ' || i == text.Length - 1)
            {
                list.Add(text.Substring(start, i - start + 1));
                start = i + 1;
            }
        }
        return list;
    }

    protected override void Update()
    {
        if (end) return;
        timer += Time.deltaTime;
        if (timer <= writeSpeed) return;

        timer = 0;
        writeSpeed = random.Next(0, 100) < 51 ? maxWriteSpeed : minWriteSpeed;

        int total = writeWord ? words.Count : processedText.Length;
        if (index >= total)
        {
            end = true;
            onEnd?.Invoke();
            return;
        }

        if (writeWord) currentValue += words[index++];
        else
        {
            // A character outside the basic plane is two halves; write them together.
            int take = char.IsHighSurrogate(processedText[index]) && index + 1 < total ? 2 : 1;
            currentValue += processedText.Substring(index, take);
            index += take;
        }
        if (label != null) label.text = currentValue;
        onWrite?.Invoke();
        PlaySound();
    }

    public void PlaySound()
    {
        if (typeSfx != null) Audio.PlayUI(typeSfx);
    }
}
