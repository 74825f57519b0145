using System.Globalization;
using System.Text.Json;
using Ringspire.Engine.Http;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Promises;

namespace Common.Net;

/// <summary>
/// One server: prefix, credentials, keys and time-out, how every request to it is decorated,
/// assembled, stamped and signed, and how an outcome becomes a typed response.
/// </summary>
public abstract class BaseWebApi
{
    protected string m_prefix = string.Empty;
    protected string m_apiKey = string.Empty;
    protected string m_signHeader = string.Empty;
    protected string m_signKey = string.Empty;
    protected byte[] m_desKeyBytes = Array.Empty<byte>();
    protected float m_timeOut = 60f;
    private BaseHttpClient? m_client;
    private MultiRequestHub? m_reqHub;
    private string? m_deviceInfo;

    public virtual string Prefix => m_prefix;
    public virtual string ApiKey => m_apiKey;
    public virtual byte[] DesKey => m_desKeyBytes;
    public virtual string SignHeader => m_signHeader;
    public virtual string SignKey => m_signKey;
    public virtual float TimeOut => m_timeOut;

    public BaseHttpClient Client => m_client ??= new BaseHttpClient();

    public MultiRequestHub ReqHub => m_reqHub ??= new MultiRequestHub(8);

    /// <summary>The network face's device description, encrypted; made once per API object.</summary>
    public virtual string DeviceInfo => m_deviceInfo ??= HttpUtils.UrlBase64EncodingWithDES(AppFace.Instance.GetDevicesInfo(), DesKey);

    /// <summary>Builds (or on a retry rebuilds) the platform request: method, encrypted POST body, address, download, headers.</summary>
    public virtual void AssembleNexaWebRequest(WebRequest webRequest, bool retry)
    {
        if (!retry)
        {
            var created = Runtime.Current.Http.CreateRequest(string.Empty, webRequest.method);
            if (webRequest.method == "POST" && webRequest.body is string { Length: > 0 } text)
            {
                created.UploadBody = new RawUploadBody(HttpUtils.EncryptString(text, DesKey));
            }
            webRequest.request = created;
        }
        var platform = webRequest.request ?? throw new InvalidOperationException("a retry needs its platform request made first");
        platform.Url = webRequest.url;
        platform.Download = new BufferedDownload();
        platform.SetRequestHeader("Content-Type", "application/json");
        platform.SetRequestHeader("Accept", "application/json");
        foreach (var (name, value) in webRequest.headers) platform.SetRequestHeader(name, value);
    }

    /// <summary>Right before each send: the time stamp goes last into the query, then the signature header is set.</summary>
    public virtual void OnRequestSend(WebRequest request, long timestamp)
    {
        var platform = request.request ?? throw new InvalidOperationException("no platform request to stamp");
        var url = platform.Url;
        platform.Url = url.IndexOf('?') >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}&timestamp={1}", url, timestamp)
            : string.Format(CultureInfo.InvariantCulture, "{0}?timestamp={1}", url, timestamp);
        if (SignHeader.Length > 0) platform.SetRequestHeader(SignHeader, HttpUtils.Signature(request, SignKey));
    }

    /// <summary>Adds the application key, the device parameter and encrypted conditions.</summary>
    public virtual void PrepareBuilder(RequestBuilder builder)
    {
        builder.SetQuery("api_key", ApiKey);
        builder.SetQuery("device", DeviceInfo);
        if (builder.Conditions is { } conditions) builder.SetQuery("conditions", EncryptedJson(conditions));
    }

    public virtual T? HandleResp<T>(RequestBuilder builder, WebResponse response) where T : class => default;

    /// <summary>Decorates, builds, assembles and dispatches one request. A request that cannot be made fails, it never hangs.</summary>
    protected PendingResult<WebResponse> Send(RequestBuilder builder)
    {
        var result = new PendingResult<WebResponse>();
        WebRequest? request = null;
        try
        {
            PrepareBuilder(builder);
            request = builder.CreateWebRequest(Prefix, TimeOut);
            request.onReqSend = OnRequestSend;
            request.AssembleNexaWebRequest = AssembleNexaWebRequest;
            AssembleNexaWebRequest(request, false);
        }
        catch (Exception e)
        {
            // Bad server rows and keys end here; the message never carries a key.
            Log.Error("request " + builder.path + " not sent: " + e.Message);
            result.Resolve(new WebResponse(request ?? new WebRequest { url = builder.path, method = builder.method }, RespAction.NetworkError));
            return result;
        }
        request.promise = result;
        if (builder.Sync) SyncRequestHub.Instance.HandleSend(Client, request);
        else ReqHub.SendInternal(Client, request);
        return result;
    }

    /// <summary><see cref="Send(RequestBuilder)"/>, then the outcome converted by <see cref="HandleResp{T}"/>.</summary>
    protected PendingResult<T?> Send<T>(RequestBuilder builder) where T : class
    {
        var typed = new PendingResult<T?>();
        Send(builder).Done(response =>
        {
            var flow = response.request.FlowContext;
            if (flow.bSync && flow.bIndicator) AppFace.Instance.ShowIndicator(false);
            T? converted;
            try
            {
                converted = HandleResp<T>(builder, response);
            }
            catch (Exception e)
            {
                typed.Reject(e);
                return;
            }
            typed.Resolve(converted);
        }).Catch(HttpUtils.LogException);
        typed.Catch(HttpUtils.LogException);
        return typed;
    }

    /// <summary>URL-safe Base64 of the DES ciphertext of the value's JSON.</summary>
    protected string EncryptedJson(object value) => HttpUtils.UrlBase64EncodingWithDES(ToJson(value), DesKey);

    /// <summary>The value as JSON text, members in declaration order; text is taken as it is.</summary>
    protected static string ToJson(object value) => value switch
    {
        string s => s,
        System.Text.Json.Nodes.JsonNode node => node.ToJsonString(JsonText),
        _ => JsonSerializer.Serialize(value, value.GetType(), JsonText),
    };

    /// <summary>Compact, fields included, nothing escaped that JSON does not require.</summary>
    protected static JsonSerializerOptions JsonText => new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
