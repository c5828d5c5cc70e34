using System.Globalization;

namespace Tarnvel;

/// <summary>One name/value pair of a web request: a form field, a query value or a header.</summary>
public struct PostData
{
    /// <summary>The name.</summary>
    public string header;

    /// <summary>The value as sent.</summary>
    public string data;

    public PostData(string header, string data)
    {
        this.header = header;
        this.data = data;
    }

    /// <summary>The number's decimal text ("-5").</summary>
    public PostData(string header, int data)
        : this(header, data.ToString(CultureInfo.InvariantCulture))
    {
    }

    /// <summary>"True" or "False".</summary>
    public PostData(string header, bool data)
        : this(header, data ? "True" : "False")
    {
    }

    public override readonly string ToString() => header + "=" + data;
}
