using System.Net.Sockets;

namespace Store.Tests;

public sealed class StoreLifeTests
{
    [Fact]
    public void A_missing_folder_is_reported_with_its_name()
    {
        var error = Assert.Throws<DirectoryNotFoundException>(() => StoreServer.Start("/no/such/store/folder"));

        Assert.Contains("/no/such/store/folder", error.Message);
    }

    [Fact]
    public void A_port_in_use_is_reported_with_the_port()
    {
        var folder = Directory.CreateTempSubdirectory("store-life-").FullName;
        try
        {
            using var first = StoreServer.Start(folder);
            // The port is read back from the running server, so the two clash whichever port it
            // got. The first server is disposed at the end of the try block, before its folder is
            // deleted.
            var error = Assert.Throws<IOException>(() => StoreServer.Start(folder, first.Port));
            Assert.Contains($"127.0.0.1:{first.Port}", error.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task Stopping_closes_idle_connections_and_stops_listening()
    {
        var folder = Directory.CreateTempSubdirectory("store-life-").FullName;
        try
        {
            var server = StoreServer.Start(folder);
            using var idle = new TcpClient();
            await idle.ConnectAsync("127.0.0.1", server.Port).WaitAsync(TimeSpan.FromSeconds(30));
            // The store takes connections from the listener's queue on a thread of its own; one still
            // queued when listening stops is reset by the system, not closed by the store.
            Assert.True(SpinWait.SpinUntil(() => server.PeakConnections >= 1, TimeSpan.FromSeconds(30)), "the store takes the connection");

            server.Dispose();

            // A read of 0 bytes means the other end closed the connection in order; a reset would
            // throw here.
            var read = await idle.GetStream().ReadAsync(new byte[1]).AsTask().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, read);
            using var late = new TcpClient();
            // An attempt that only hangs would end in a TimeoutException and fail the test: the
            // refusal must come as a SocketException.
            await Assert.ThrowsAsync<SocketException>(() => late.ConnectAsync("127.0.0.1", server.Port).WaitAsync(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(new[] { "www" }, "www", StoreServer.DefaultPort)]
    [InlineData(new[] { "--port", "0", "www", "--quiet" }, "www", 0)]
    public void The_command_line_gives_folder_and_port(string[] args, string folder, int port)
    {
        var options = StoreCommandLine.Parse(args);

        Assert.Equal((folder, port), (options.Folder, options.Port));
    }

    [Fact]
    public void Command_line_faults_allow_colons_in_the_path()
    {
        // The count and the status are the last two parts, so the path keeps its own colon: 2 and
        // 503 make two takes fail with 503 and the third pass.
        var options = StoreCommandLine.Parse(["www", "--fail", "/a:b/c.txt:2:503"]);
        var plan = new FaultPlan();
        options.ApplyFaults(plan);

        Assert.Equal(503, plan.Take("/a:b/c.txt").FailStatus);
        Assert.Equal(503, plan.Take("/a:b/c.txt").FailStatus);
        Assert.Null(plan.Take("/a:b/c.txt").FailStatus);
    }

    [Theory]
    [InlineData("")]
    [InlineData("www --port")]
    [InlineData("www --port -1")]
    [InlineData("www --fail /x:2")]
    [InlineData("www other")]
    [InlineData("www --bogus")]
    public void Bad_command_lines_are_refused(string commandLine)
    {
        // Dropping empty entries turns the empty line into no arguments at all, which is the case
        // of a missing folder.
        var args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        Assert.ThrowsAny<ArgumentException>(() => StoreCommandLine.Parse(args));
    }
}
