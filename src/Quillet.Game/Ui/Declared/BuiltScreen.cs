using Quillet.Platform.Nodes;

namespace Quillet.Game.Ui.Declared;

/// <summary>
/// The nodes a declaration made, found by the path of part names from the top ("Setting/frame/BtnResume")
/// or by its end when only one part has it ("BtnResume", "frame/BtnResume").
/// </summary>
public sealed class BuiltScreen
{
    // every part made, in order, with the index of the part it sits in (-1 at the top); paths are
    // matched against this chain of names, so nothing is spelled out for the parts never asked for
    private readonly List<(Node Node, int Parent)> _parts;

    internal BuiltScreen(Node parent, int capacity)
    {
        Parent = parent;
        _parts = new(capacity);
    }

    /// <summary>The node the declared parts were made under.</summary>
    public Node Parent { get; }

    /// <summary>
    /// The node made for the part at <paramref name="key"/>: its whole path, or the end of a path that only
    /// one part has ("BtnResume", "Popup_Pause/Inbox/BtnSound").
    /// </summary>
    public Node this[string key]
    {
        get
        {
            Node? found = null;
            int matches = 0;
            for (int i = 0; i < _parts.Count; i++)
            {
                switch (Match(i, key))
                {
                    case PathMatch.Whole:
                        return _parts[i].Node;
                    case PathMatch.End:
                        found = _parts[i].Node;
                        matches++;
                        break;
                }
            }
            return matches switch
            {
                1 => found!,
                0 => throw new KeyNotFoundException($"no part \"{key}\""),
                _ => throw new InvalidOperationException($"{matches} parts end in \"{key}\"; give more of the path"),
            };
        }
    }

    /// <summary>The button made for the part at <paramref name="key"/>.</summary>
    public UiButton Button(string key) =>
        this[key].GetBehaviour<UiButton>() ?? throw new InvalidOperationException($"\"{key}\" is not a button");

    /// <summary>The text of the label at <paramref name="key"/>.</summary>
    public TextVisual Text(string key) =>
        this[key].Visual as TextVisual ?? throw new InvalidOperationException($"\"{key}\" is not a label");

    internal int Add(Node node, int parent)
    {
        _parts.Add((node, parent));
        return _parts.Count - 1;
    }

    private enum PathMatch
    {
        None,
        End,
        Whole,
    }

    // Compares the key's names, last first, with the names of the part and the parts it sits in.
    private PathMatch Match(int index, string key)
    {
        var rest = key.AsSpan();
        int part = index;
        while (true)
        {
            int slash = rest.LastIndexOf('/');
            var name = slash < 0 ? rest : rest[(slash + 1)..];
            var (node, parent) = _parts[part];
            if (!name.SequenceEqual(node.Name))
            {
                return PathMatch.None;
            }
            if (slash < 0)
            {
                return parent < 0 ? PathMatch.Whole : PathMatch.End;
            }
            if (parent < 0)
            {
                return PathMatch.None;
            }
            rest = rest[..slash];
            part = parent;
        }
    }
}
