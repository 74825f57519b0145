using System.Globalization;

namespace Common.Net;

/// <summary>Collects one call's path, method, query, headers, body and flow options.</summary>
public sealed class RequestBuilder
{
    public string method;
    public string path;
    public object? conditions;
    public readonly OrderedDictionary<string, string> queryStr = new(StringComparer.Ordinal);
    public object? body;
    public readonly OrderedDictionary<string, string> headers = new(StringComparer.Ordinal);
    public float timeout;
    public bool bIndicator;
    public bool sync;
    public bool bInterrupt;
    public bool allowExit;
    public bool bSyncCancelable;

    private RequestBuilder(string path, string method)
    {
        this.path = path;
        this.method = method;
    }

    public static RequestBuilder Create(string path, string method) => new(path, method);

    public object? Conditions => conditions;

    public bool Sync => sync;

    public object? Body => body;

    /// <summary>Sets a header; a name already set keeps its place and takes the new value.</summary>
    public RequestBuilder SetRequestHeader(string name, string value)
    {
        headers[name] = value;
        return this;
    }

    /// <summary>Sets a query parameter to the value's text; a key already set keeps its place.</summary>
    public RequestBuilder SetQuery(string key, object? value)
    {
        queryStr[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
        return this;
    }

    /// <summary>Sets the body; null leaves the current one.</summary>
    public RequestBuilder SetBody(object? body)
    {
        if (body is not null) this.body = body;
        return this;
    }

    /// <summary>The path, and the query in insertion order as they stand (callers pass URL-safe text).</summary>
    public string Url
    {
        get
        {
            if (queryStr.Count == 0) return path;
            var query = string.Join("&", queryStr.Select(static p => p.Key + "=" + p.Value));
            return string.Format(CultureInfo.InvariantCulture, "{0}?{1}", path, query);
        }
    }

    /// <summary>The request in flight for a server prefix; the builder's own time-out wins when set.</summary>
    public WebRequest CreateWebRequest(string prefix, float timeout)
    {
        var request = new WebRequest
        {
            url = prefix + Url,
            method = method,
            body = body,
            headers = headers,
            timeout = this.timeout > 0 ? this.timeout : timeout,
        };
        var flow = request.FlowContext;
        flow.bIndicator = bIndicator;
        flow.bInterrupt = bInterrupt;
        flow.allowExit = allowExit;
        flow.bSyncCancelable = bSyncCancelable;
        return request;
    }
}
