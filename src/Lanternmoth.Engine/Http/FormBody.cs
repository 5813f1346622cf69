using System.Globalization;
using System.Text;

namespace Lanternmoth.Engine.Http;

/// <summary>
/// A form-encoded request body: fields kept in the order they were added (a name may repeat),
/// sent as name=value pairs joined by "&amp;", names and values percent-encoded from UTF-8.
/// </summary>
public sealed class FormBody
{
    public const string MediaType = "application/x-www-form-urlencoded";

    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public FormBody AddField(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>An integer travels as its decimal text, whatever the current culture.</summary>
    public FormBody AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The encoded body. A space becomes "%20", which form readers accept as they accept "+".</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
        }
        return sb.ToString();
    }
}
