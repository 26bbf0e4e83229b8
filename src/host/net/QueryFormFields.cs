namespace Tovra.Host.Net;

/// <summary>The form fields a POST takes from its URL's query string, as they stand (not decoded).</summary>
internal static class QueryFormFields
{
    public static List<KeyValuePair<string, string>> Of(string url)
    {
        var fields = new List<KeyValuePair<string, string>>();
        int question = url.IndexOf('?');
        if (question < 0) return fields;
        foreach (var piece in url[(question + 1)..].Split('&'))
        {
            var parts = piece.Split('=');
            // A piece without "=" is a field with an empty value.
            fields.Add(new(parts[0], parts.Length > 1 ? parts[1] : ""));
        }
        return fields;
    }
}
