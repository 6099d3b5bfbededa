using Trackwright.Engine;

namespace Trackwright;

/// <summary>Types a text into a label one character at a time, like a teleprinter.</summary>
public sealed class AutoType : Component
{
    public float letterPause = 0.2f;
    public string message = "";

    /// <summary>Clears the label and types <paramref name="text"/> into it. A second call while one types runs beside it.</summary>
    public void typeText(Text? label, string? text)
    {
        message = text ?? "";
        if (label is not null)
        {
            label.text = "";
            label.ReserveChars(message.Length);
        }
        StartSequence("TypeText", TypeText(label, message));
    }

    // The text is taken when the typing starts, so a later call does not change what this one still has to type.
    IEnumerator<Wait> TypeText(Text? label, string text)
    {
        foreach (char letter in text)
        {
            if (label is not null) Append(label, letter);
            yield return Wait.Frame;
            yield return Wait.Seconds(letterPause);
        }
    }

    // The label's characters and one more, written into its own buffer: a typed letter makes no string.
    static void Append(Text label, char letter)
    {
        var current = label.Chars;
        Span<char> chars = current.Length < 256 ? stackalloc char[current.Length + 1] : new char[current.Length + 1];
        current.CopyTo(chars);
        chars[^1] = letter;
        label.SetText(chars);
    }
}
