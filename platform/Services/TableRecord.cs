using System.Diagnostics.CodeAnalysis;

namespace Quillmere.Platform;

/// <summary>A record of a backend table, with the column that the backend keeps for every record.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The launcher's records override these names, and modules rely on those.")]
public abstract class TableRecord
{
    public string? Id { get; private set; }

    public virtual void readFields(IReadOnlyDictionary<string, string?> input) => Id = input.GetValueOrDefault("id");

    /// <param name="all">Whether to include the column that the backend keeps itself.</param>
    public virtual void write(IDictionary<string, string?> output, bool all)
    {
        if (all)
        {
            output["id"] = Id;
        }
    }

    public override string ToString()
    {
        var columns = new Dictionary<string, string?>();
        write(columns, all: true);
        var parts = new List<string>();
        foreach (var (name, value) in columns)
        {
            parts.Add($"{name}={value}");
        }

        return $"{{{string.Join(", ", parts)}}}";
    }
}
