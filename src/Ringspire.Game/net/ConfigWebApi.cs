namespace Common.Net;

/// <summary>A web API whose prefix, credentials and keys come from a server row.</summary>
public class ConfigWebApi : BaseWebApi
{
    protected readonly ServerPrefixCfg? m_cfg;
    private byte[]? m_desKey;

    public ConfigWebApi(ServerPrefixCfg? cfg) => m_cfg = cfg;

    protected ServerPrefixCfg Row => m_cfg ?? throw new NetConfigException("the server row is missing");

    public override string Prefix => Row.Prefix;
    public override string ApiKey => Row.apiKey;
    public override string SignKey => Row.apiSecret;
    public override byte[] DesKey => m_desKey ??= HttpUtils.getDESKeyToBytes(Row.desKey);

    public string DesKeyStr => Row.desKey;
}
