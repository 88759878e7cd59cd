namespace Game.Rules.Commands;

/// <summary>What a request field's value is.</summary>
public enum FieldKind
{
    /// <summary>A whole number from <see cref="CommandField.Min"/> to <see cref="CommandField.Max"/>, in decimal digits.</summary>
    Int,

    /// <summary>"1" or "0".</summary>
    Flag,

    /// <summary>A decimal number as the protocol prints it ("12.5", "1.5E+15"); its range is the handler's.</summary>
    Number,

    /// <summary>Free text; <see cref="CommandField.Max"/>, when set, is its longest length in characters (text elements).</summary>
    Text,

    /// <summary>Items joined by "|", each a record number or a count.</summary>
    List,
}

/// <summary>Who may send a command.</summary>
public enum CommandAccess
{
    /// <summary>Sent before the player is known: no "un" and "ut".</summary>
    Anonymous,

    /// <summary>"un" and "ut" must name a known player with that token.</summary>
    Player,

    /// <summary>As <see cref="Player"/>, and "un" 0 is accepted too: the command runs for no player.</summary>
    PlayerOrNew,
}

/// <summary>
/// One request field of a command: its name, what it holds, the longest value the server takes (UTF-16
/// units, checked before anything else) and, for whole numbers and texts, the range a screen must keep
/// its input in.
/// </summary>
/// <param name="Name">the form field's name</param>
/// <param name="Kind">what the value is</param>
/// <param name="MaxLength">longest value accepted, in UTF-16 units</param>
/// <param name="Min">lowest whole number (<see cref="FieldKind.Int"/>), or fewest characters (<see cref="FieldKind.Text"/>)</param>
/// <param name="Max">highest whole number (<see cref="FieldKind.Int"/>), or most characters (<see cref="FieldKind.Text"/>, 0 for no rule beyond the length)</param>
/// <param name="Optional">sent only in some cases</param>
public sealed record CommandField(string Name, FieldKind Kind, int MaxLength, long Min = 0, long Max = 0, bool Optional = false)
{
    /// <summary>How the field reads in the command index: its name, and its bounds where they are narrower than the kind's.</summary>
    public string Describe() => Kind switch
    {
        FieldKind.Int when Min == int.MinValue && Max == int.MaxValue => Name,
        FieldKind.Int when Max == int.MaxValue => $"{Name} ≥{Min}",
        FieldKind.Int => $"{Name} {Min}..{Max}",
        FieldKind.Flag => $"{Name} 0/1",
        FieldKind.Number => $"{Name} number",
        FieldKind.Text when Max > 0 && Min > 0 => $"{Name} text {Min}..{Max} chars",
        FieldKind.Text when Max > 0 => $"{Name} text ≤{Max} chars",
        FieldKind.Text => $"{Name} text",
        FieldKind.List => $"{Name} list",
        _ => Name,
    } + (Optional ? " (optional)" : "");
}

/// <summary>
/// One command as both sides know it: its code ("aKey"), who may send it, its own request fields in the
/// order the client adds them (that order is signed), and the members of the reply's "res" that the
/// client's reply handler reads itself (a handler that hands the reply to a screen leaves the rest to it).
/// </summary>
/// <param name="Code">the "aKey" value</param>
/// <param name="Access">who may send it</param>
/// <param name="Fields">the command's own fields, in protocol order</param>
/// <param name="Reply">the "res" members the reply handler reads</param>
/// <param name="Purpose">a few words for the command index</param>
public sealed record CommandEntry(string Code, CommandAccess Access, IReadOnlyList<CommandField> Fields,
    IReadOnlyList<string> Reply, string Purpose)
{
    /// <summary>The field named <paramref name="name"/>; throws when the command has none, which is a caller bug.</summary>
    public CommandField Field(string name)
    {
        foreach (var f in Fields) if (f.Name == name) return f;
        throw new KeyNotFoundException($"command \"{Code}\" has no field \"{name}\"");
    }

    public CommandField? FindField(string name)
    {
        foreach (var f in Fields) if (f.Name == name) return f;
        return null;
    }
}
