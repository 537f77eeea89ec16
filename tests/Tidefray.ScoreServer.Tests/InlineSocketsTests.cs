namespace Tidefray.ScoreServer.Tests;

public class InlineSocketsTests
{
    [Fact]
    public void The_tests_run_socket_completions_inline_as_the_service_alone_does()
    {
        // Set for the whole test process by score-tests.runsettings: the service's requests and PostgreSQL answers
        // then come back on the sockets' event threads, where a blocking call would stall other connections.
        Assert.Equal("1", Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS"));
    }
}
