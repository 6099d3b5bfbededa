namespace Trackwright.Engine;

/// <summary>
/// One element of a parsed document: its name, attributes, child elements and text content.
/// Names are matched exactly (case-sensitive), as the remote documents are written.
/// </summary>
public sealed class XmlElementNode
{
    static readonly IReadOnlyList<XmlElementNode> NoElements = Array.Empty<XmlElementNode>();

    readonly List<KeyValuePair<string, string>> _attributes;
    readonly List<XmlElementNode> _children = new();
    // Text runs and child elements in document order, so the text content keeps its order.
    readonly List<object> _content = new();
    string? _text;

    public string Name { get; }
    public IReadOnlyList<XmlElementNode> Children => _children;

    /// <summary>All text inside the element and its descendants, in document order, whitespace kept.</summary>
    public string Text => _text ??= CollectText();

    internal XmlElementNode(string name, List<KeyValuePair<string, string>> attributes)
    {
        Name = name;
        _attributes = attributes;
    }

    /// <summary>The attribute's value, or null when the element has no such attribute.</summary>
    public string? Attribute(string name)
    {
        for (int i = 0; i < _attributes.Count; i++)
            if (string.Equals(_attributes[i].Key, name, StringComparison.Ordinal)) return _attributes[i].Value;
        return null;
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public XmlElementNode? Child(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (string.Equals(_children[i].Name, name, StringComparison.Ordinal)) return _children[i];
        return null;
    }

    /// <summary>
    /// Elements reached from this one by a path of child names such as "game/bundleId", in document order;
    /// each step goes down one level only.
    /// </summary>
    public IReadOnlyList<XmlElementNode> Select(string path)
    {
        string[] steps = SplitPath(path);
        if (steps.Length == 0) return NoElements;
        return Walk(new List<XmlElementNode> { this }, steps, 0);
    }

    internal static string[] SplitPath(string? path) =>
        string.IsNullOrEmpty(path) ? Array.Empty<string>() : path.Split('/', StringSplitOptions.RemoveEmptyEntries);

    internal static IReadOnlyList<XmlElementNode> Walk(List<XmlElementNode> level, string[] steps, int first)
    {
        for (int s = first; s < steps.Length && level.Count > 0; s++)
        {
            var next = new List<XmlElementNode>();
            foreach (XmlElementNode parent in level)
                foreach (XmlElementNode child in parent._children)
                    if (string.Equals(child.Name, steps[s], StringComparison.Ordinal)) next.Add(child);
            level = next;
        }
        return level;
    }

    internal void AddChild(XmlElementNode child)
    {
        _children.Add(child);
        _content.Add(child);
    }

    internal void AddText(string text) => _content.Add(text);

    string CollectText()
    {
        if (_content.Count == 1 && _content[0] is string only) return only;
        var builder = new System.Text.StringBuilder();
        AppendTextTo(builder);
        return builder.ToString();
    }

    void AppendTextTo(System.Text.StringBuilder builder)
    {
        foreach (object item in _content)
        {
            if (item is string run) builder.Append(run);
            else ((XmlElementNode)item).AppendTextTo(builder);
        }
    }
}
