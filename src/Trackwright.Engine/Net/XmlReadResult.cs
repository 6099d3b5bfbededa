namespace Trackwright.Engine;

/// <summary>What <see cref="XmlDocumentReader"/> made of a text: the root element, or why there is none.</summary>
public sealed class XmlReadResult
{
    static readonly IReadOnlyList<XmlElementNode> NoElements = Array.Empty<XmlElementNode>();

    public XmlElementNode? Root { get; }

    /// <summary>Empty on success; otherwise why the text was refused.</summary>
    public string Error { get; }

    public bool Succeeded => Root != null;

    internal XmlReadResult(XmlElementNode? root, string error)
    {
        Root = root;
        Error = error;
    }

    /// <summary>
    /// Elements at a path that starts with the root's name, for example "games/game": every "game" directly
    /// under a root named "games", in document order. A different root, or a failed read, gives none.
    /// </summary>
    public IReadOnlyList<XmlElementNode> Select(string path)
    {
        string[] steps = XmlElementNode.SplitPath(path);
        if (Root == null || steps.Length == 0 || !string.Equals(Root.Name, steps[0], StringComparison.Ordinal))
            return NoElements;
        return XmlElementNode.Walk(new List<XmlElementNode> { Root }, steps, 1);
    }
}
