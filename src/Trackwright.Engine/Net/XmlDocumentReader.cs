/*
 * Turns a text into a tree of XmlElementNode in one forward pass. Read checks the length, opens a
 * reader with strict settings and hands it to Build, which keeps the chain of open elements on a
 * stack and attaches each new element or text run to the top one. Failures leave through Fail, so
 * callers test the result rather than catch. No state is kept between calls.
 */
using System.Xml;

namespace Trackwright.Engine;

/// <summary>
/// Reads XML that comes from outside the game. Document type declarations are refused outright (no entity
/// expansion, no external fetches), the text and the nesting depth are capped, and a bad document gives a
/// failed result with the reason instead of an exception.
/// </summary>
public static class XmlDocumentReader
{
    public const int DefaultMaxCharacters = 4 * 1024 * 1024;
    public const int MaxDepth = 64;

    public static XmlReadResult Read(string? text, int maxCharacters = DefaultMaxCharacters)
    {
        if (string.IsNullOrEmpty(text)) return Fail("XML refused: the document is empty");
        // Checked before a reader exists; a text of exactly maxCharacters still passes.
        if (text.Length > maxCharacters) return Fail($"XML refused: longer than {maxCharacters} characters");
        try
        {
            using XmlReader reader = XmlReader.Create(new StringReader(text), SettingsFor(maxCharacters));
            return Build(reader);
        }
        catch (XmlException e)
        {
            // Malformed markup and a prohibited DOCTYPE both arrive here, and any partly built
            // tree is dropped.
            return Fail("XML refused: " + e.Message);
        }
        catch (Exception e)
        {
            return Fail("XML could not be read: " + e.Message);
        }
    }

    static XmlReaderSettings SettingsFor(int maxCharacters) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = maxCharacters,
        MaxCharactersFromEntities = maxCharacters,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = true,
    };

    static XmlReadResult Build(XmlReader reader)
    {
        XmlElementNode? root = null;
        var open = new Stack<XmlElementNode>();
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    XmlElementNode element = ReadElement(reader, out bool empty);
                    if (open.Count > 0) open.Peek().AddChild(element);
                    else root = element;
                    // A self-closing element gets no EndElement, so pushing it would make a later
                    // Pop remove the wrong parent.
                    if (!empty)
                    {
                        // With 64 elements open, a 65th that has an end tag is refused, while a
                        // self-closing one is still accepted.
                        if (open.Count >= MaxDepth) return Fail($"XML refused: nested deeper than {MaxDepth} elements");
                        open.Push(element);
                    }
                    break;
                case XmlNodeType.EndElement:
                    open.Pop();
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.Whitespace:
                case XmlNodeType.SignificantWhitespace:
                    // Whitespace outside the root has no open element to join and is skipped.
                    if (open.Count > 0) open.Peek().AddText(reader.Value);
                    break;
            }
        }
        return root == null ? Fail("XML refused: no root element") : new XmlReadResult(root, "");
    }

    static XmlElementNode ReadElement(XmlReader reader, out bool empty)
    {
        // Taken before the move to the attributes, since there Name and IsEmptyElement describe
        // the attribute instead. Name keeps any namespace prefix.
        empty = reader.IsEmptyElement;
        string name = reader.Name;
        var attributes = new List<KeyValuePair<string, string>>(reader.AttributeCount);
        if (reader.MoveToFirstAttribute())
        {
            do attributes.Add(new KeyValuePair<string, string>(reader.Name, reader.Value));
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        return new XmlElementNode(name, attributes);
    }

    static XmlReadResult Fail(string error) => new(null, error);
}
