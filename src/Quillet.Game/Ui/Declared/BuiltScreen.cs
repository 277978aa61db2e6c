using Quillet.Platform.Nodes;

namespace Quillet.Game.Ui.Declared;

/// <summary>
/// The nodes a declaration made, found by the path of part names from the top ("Setting/frame/BtnResume")
/// or by its end when only one part has it ("BtnResume", "frame/BtnResume").
/// </summary>
public sealed class BuiltScreen
{
    private readonly List<(string Path, Node Node)> _parts = [];

    internal BuiltScreen(Node parent)
    {
        Parent = parent;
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
            string tail = "/" + key;
            foreach (var (path, node) in _parts)
            {
                if (path == key)
                {
                    return node;
                }
                if (path.EndsWith(tail, StringComparison.Ordinal))
                {
                    found = node;
                    matches++;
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

    internal void Add(string path, Node node) => _parts.Add((path, node));
}
