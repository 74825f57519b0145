/*
 * Fetches named configuration tables from one server and returns their plain text. GetConfigV4
 * builds the request and passes it to the inherited Send, which calls PrepareBuilder before
 * assembly and HandleResp once the outcome is in. The key, secret and DES key come from the server
 * row. The encrypted device text is cached on the API object and reused by later requests.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Promises;

namespace Common.Net;

/// <summary>The answer of the remote configuration server.</summary>
public sealed class RemoteDataResponse
{
    public WebResponse? srcResponse;
    public bool bOK;

    /// <summary>The body in plain text.</summary>
    public string? data;
}

/// <summary>The remote configuration server: signed requests, encrypted device data and answers.</summary>
public class RemoteDataWebApi : ConfigWebApi
{
    public const string EncryptBodyHeader = "X-Encrypt-Body";

    /// <summary>
    /// Stays null when MakeDeviceInfo throws, so the next request tries again.
    /// </summary>
    private string? m_deviceInfo;

    public RemoteDataWebApi(ServerPrefixCfg? cfg) : base(cfg)
    {
    }

    public override string SignHeader => "X-Auth-Token";

    public override float TimeOut => 120f;

    /// <summary>The device description with "dtype" 1, encrypted; made once per API object.</summary>
    public override string DeviceInfo => m_deviceInfo ??= MakeDeviceInfo();

    /// <summary>
    /// Replaces the base version without calling it, so the key goes out as "app_key". The
    /// signature covers the query exactly as ordered here, after whatever the caller has already
    /// set.
    /// </summary>
    public override void PrepareBuilder(RequestBuilder builder)
    {
        builder.SetRequestHeader("Content-Type", "application/json");
        builder.SetRequestHeader("X-Encrypt-Device", "1");
        builder.SetQuery("app_key", ApiKey);
        builder.SetQuery("device", DeviceInfo);
        if (builder.Conditions is { } conditions) builder.SetQuery("conditions", EncryptedJson(conditions));
        // Must become text here: assembly encrypts, and the signature covers, only a body that is
        // a string.
        if (builder.Body is { } body) builder.body = ToJson(body);
    }

    public override T? HandleResp<T>(RequestBuilder builder, WebResponse response) where T : class
    {
        var result = new RemoteDataResponse { srcResponse = response, bOK = false, data = null };
        var platform = response.request.request;
        // The platform request is null when the request failed before it was made; that too ends
        // as bOK false with null data.
        if (response.action == RespAction.Completed && platform is { IsHttpError: false, StatusCode: 200 })
        {
            // Looks at the header this side sent, not at one in the answer: whoever asked for
            // encryption gets decryption.
            if (!string.IsNullOrEmpty(platform.GetRequestHeader(EncryptBodyHeader)))
            {
                try
                {
                    result.data = HttpUtils.DecryptString(platform.DownloadBytes, DesKey);
                    result.bOK = true;
                }
                catch (CryptographicException e)
                {
                    Log.Error("answer of " + builder.path + " cannot be decrypted: " + e.Message);
                }
            }
            else
            {
                result.data = platform.DownloadText;
                result.bOK = true;
            }
        }
        // T must be RemoteDataResponse or a base of it; otherwise the cast throws and Send rejects
        // the typed result.
        return HttpUtils.ChangeType<T>(result);
    }

    /// <summary>The named tables as the server holds them: (true, the answer's plain text), or (false, null).</summary>
    public PendingResult<(bool ok, string? data)> GetConfigV4(string configNames)
    {
        var answer = new PendingResult<(bool ok, string? data)>();
        var builder = RequestBuilder.Create("/api/v4/configurations", "GET")
            .SetQuery("config_names", configNames)
            .SetRequestHeader(EncryptBodyHeader, "1");
        // Both outcomes resolve the answer, so a caller sees failure as (false, null) and not as a
        // rejection.
        Send<RemoteDataResponse>(builder)
            .Done(r => answer.Resolve((r?.bOK ?? false, r?.data)))
            .Catch(_ => answer.Resolve((false, null)));
        return answer;
    }

    private string MakeDeviceInfo()
    {
        JsonObject device;
        try
        {
            device = JsonInput.ParseNode(AppFace.Instance.GetDevicesInfo(), default) as JsonObject
                ?? throw new NetConfigException("the device description is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new NetConfigException("the device description is not JSON: " + e.Message);
        }
        // Adds or overwrites the member: {"a":"b"} becomes {"a":"b","dtype":1}.
        device["dtype"] = 1;
        return HttpUtils.UrlBase64EncodingWithDES(device.ToJsonString(JsonText), DesKey);
    }
}
