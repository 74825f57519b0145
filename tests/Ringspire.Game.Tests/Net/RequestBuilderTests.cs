/*
 * Checks how RequestBuilder collects path, query, headers, body and flow options, and what
 * CreateWebRequest copies from it into a WebRequest. Nothing is sent and no runtime is needed; the
 * tests compare the built Url or the fields of the created request.
 */
using Common.Net;

namespace Ringspire.Game.Tests.Net;

public sealed class RequestBuilderTests
{
    [Fact]
    public void Without_query_the_url_is_the_path()
    {
        Assert.Equal("/api/v4/configurations", RequestBuilder.Create("/api/v4/configurations", "GET").Url);
    }

    [Fact]
    public void Query_parameters_keep_their_first_place_when_set_again()
    {
        var builder = RequestBuilder.Create("/p", "GET").SetQuery("a", 1).SetQuery("b", 2);
        Assert.Equal("/p?a=1&b=2", builder.Url);

        // Setting "a" again replaces its value in place instead of moving it behind "b", so the
        // order of the query stays stable.
        builder.SetQuery("a", 3.5f).SetQuery("c", "x-_");
        Assert.Equal("/p?a=3.5&b=2&c=x-_", builder.Url);
    }

    /// <summary>
    /// Zero and negative values count as not set, and the API's time-out of 120 is then used.
    /// </summary>
    [Theory]
    [InlineData(5f, 120f, 5f)]
    [InlineData(0f, 120f, 120f)]
    [InlineData(-1f, 120f, 120f)]
    public void The_builder_time_out_wins_when_it_is_set(float builderTimeOut, float apiTimeOut, float expected)
    {
        var builder = RequestBuilder.Create("/p", "GET");
        builder.timeout = builderTimeOut;

        Assert.Equal(expected, builder.CreateWebRequest("http://127.0.0.1", apiTimeOut).timeout);
    }

    [Fact]
    public void The_request_carries_prefix_and_url_the_header_map_itself_and_the_flow_options()
    {
        // The final SetBody(null) is expected to leave the earlier "{}" in place.
        var builder = RequestBuilder.Create("/p", "POST").SetQuery("a", "1").SetRequestHeader("X", "1").SetBody("{}").SetBody(null);
        builder.bIndicator = true;
        builder.allowExit = true;
        builder.sync = true;

        var request = builder.CreateWebRequest("http://127.0.0.1:9", 60);

        Assert.Equal("http://127.0.0.1:9/p?a=1", request.url);
        Assert.Equal("POST", request.method);
        Assert.Equal("{}", request.body);
        // The map is shared, not copied: a header set on the builder afterwards also shows in the
        // request.
        Assert.Same(builder.headers, request.headers);
        Assert.True(request.FlowContext.bIndicator);
        Assert.True(request.FlowContext.allowExit);
        Assert.False(request.FlowContext.bInterrupt);
        // Serial is the serial queue's to mark, when it takes the request.
        Assert.False(request.FlowContext.bSync);
    }
}
