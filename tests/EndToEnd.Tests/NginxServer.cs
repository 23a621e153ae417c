/*
 * Runs nginx as a child process that serves one folder over loopback HTTP. The constructor picks a
 * port, writes the configuration, starts the process and returns only once a connection succeeds,
 * so BaseUrl can be used straight away. Configuration, pid file, logs and temporary files share
 * one private folder, which Dispose deletes after stopping the process. AccessLog therefore has to
 * be read before Dispose; with no log file it gives an empty array.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>
/// A plain static file server: nginx on 127.0.0.1 and a free port, serving one folder with a
/// configuration written for it, stopped on dispose. nginx must be installed (.ci/run installs it).
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly string _prefix = Directory.CreateTempSubdirectory("nginx-").FullName;

    public NginxServer(string folder)
    {
        var nginx = new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("This test serves a store with nginx, which is not installed (Debian: apt-get install nginx; .ci/run installs it).");
        Port = FreePort();
        var config = Path.Combine(_prefix, "nginx.conf");
        // The configuration points every nginx temp path below this folder, which has to exist
        // first because nginx creates only the last directory of such a path.
        var temp = Path.Combine(_prefix, "temp");
        Directory.CreateDirectory(temp);
        // As root the workers would otherwise run as "nobody", who may not read a private temporary folder.
        var user = Environment.UserName == "root" ? "user root;\n" : "";
        // With "daemon off" the started process stays the nginx master, so HasExited and Kill act
        // on the server itself. In this raw string doubled braces insert values, while single ones
        // are nginx's own.
        File.WriteAllText(config, $$"""
            {{user}}daemon off;
            worker_processes 1;
            pid {{_prefix}}/nginx.pid;
            error_log {{_prefix}}/error.log;
            events { worker_connections 256; }
            http {
                access_log {{_prefix}}/access.log;
                client_body_temp_path {{temp}}/body;
                proxy_temp_path {{temp}}/proxy;
                fastcgi_temp_path {{temp}}/fastcgi;
                uwsgi_temp_path {{temp}}/uwsgi;
                scgi_temp_path {{temp}}/scgi;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{Path.GetFullPath(folder)}};
                }
            }
            """);
        _process = Process.Start(new ProcessStartInfo(nginx)
        {
            ArgumentList = { "-p", _prefix, "-c", config },
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("nginx could not be started");
        WaitUntilListening();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>The access log's lines so far.</summary>
    public string[] AccessLog() => File.Exists(Path.Combine(_prefix, "access.log")) ? File.ReadAllLines(Path.Combine(_prefix, "access.log")) : [];

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // The master has a worker child that would outlive it and keep the port, so the whole
            // tree is killed. Waiting for the exit comes before the folder with its logs is
            // deleted.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        Directory.Delete(_prefix, recursive: true);
    }

    /// <summary>
    /// Tries to connect about every 50 ms for up to 10 s. A refused connection means not ready yet,
    /// whereas an exited process ends the wait at once with its error output.
    /// </summary>
    private void WaitUntilListening()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"nginx stopped at once: {_process.StandardError.ReadToEnd()}");
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException($"nginx did not listen on 127.0.0.1:{Port} within 10 s");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port; the listener is stopped before returning
        // so that nginx can bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
