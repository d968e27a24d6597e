/*
 * Sends web requests from scripts to a server on the local machine and reads the replies back in
 * the script. The server's handler repeats what it received, so the reply text proves that method,
 * header and form arrived. RunUntil runs frames until a script condition holds, because a request
 * finishes some time after it is sent.
 */
using System.Text;

namespace Shell.Tests.Binding;

/// <summary>Scripts make, send and read web requests and forms against a loopback server.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class WebRequestBindingTests : IDisposable
{
    /// <summary>
    /// The reply holds the method, the X-Id header and whether the body has a form field named who.
    /// The path /missing gets status 404, any other gets 200.
    /// </summary>
    private readonly LoopbackHttpServer _server = new(c =>
    {
        using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
        string body = reader.ReadToEnd();
        c.Response.StatusCode = c.Request.Url!.AbsolutePath == "/missing" ? 404 : 200;
        c.Response.OutputStream.Write(Encoding.UTF8.GetBytes($"{c.Request.HttpMethod} {c.Request.Headers["X-Id"]} {body.Length > 0 && body.Contains("name=\"who\"")}"));
    });

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The condition must evaluate to a boolean, since the result is cast; nil or a number would
    /// throw.
    /// </summary>
    private static void RunUntil(BoundState t, string condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!(bool)t.Eval("return " + condition)!)
        {
            Assert.True(DateTime.UtcNow < deadline, "request did not complete");
            // The sleep gives the server real time to answer, and the frame lets the state take up
            // the reply.
            Thread.Sleep(2);
            t.Frame();
        }
    }

    [Fact]
    public void A_script_posts_a_form_with_a_header_and_reads_the_reply_once_done()
    {
        using var t = new BoundState();
        // The binary data has a zero byte in the middle, written as an escape that the script
        // language resolves, and the level is given as a number and not as text.
        t.Run($$"""
            local form = scenelib.WebForm.New()
            form:AddField('who', 'me')
            form:AddField('level', 3)
            form:AddBinaryData('blob', 'A\0B', 'b.bin')
            request = scenelib.WebRequest.Post('{{_server.Prefix}}form', form)
            request:SetRequestHeader('X-Id', 'seven')
            operation = request:SendWebRequest()
            """);
        // No frame has run since sending, so the request can't have been completed yet.
        Assert.Equal(false, t.Eval("return request.isDone"));

        RunUntil(t, "operation.isDone");

        // True comes from the host's formatting of a boolean in the handler, and the lowercase
        // false from the script's tostring.
        Assert.Equal("POST seven True|200|false", t.Eval("return request.text .. '|' .. request.responseCode .. '|' .. tostring(request.isHttpError)"));
    }

    [Fact]
    public void A_script_sees_an_error_status_in_the_flags_and_the_error_text()
    {
        using var t = new BoundState();
        t.Run($"request = scenelib.WebRequest.Get('{_server.Prefix}missing') request:SendWebRequest()");

        RunUntil(t, "request.isDone");

        // A 404 is an answer from the server, so it sets the http flag and leaves the network flag
        // false; the error text is the status line.
        Assert.Equal("true|false|HTTP/1.1 404 Not Found", t.Eval("return tostring(request.isHttpError) .. '|' .. tostring(request.isNetworkError) .. '|' .. request.error"));
    }
}
