using Kestra.Net;
using Kestra.Platform;

namespace Kestra.Tests.Net;

/// <summary>Pumps the main-thread queue the way the world does each frame, until a request is done.</summary>
public static class RequestPump
{
    public static void UntilDone(WebRequest request)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "request did not complete: " + request.Url);
            MainThread.Pump();
            Thread.Sleep(1);
        }
    }
}
