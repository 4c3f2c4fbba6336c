/*
 * Runs a real nginx on the repository's sample server block and checks that the game can fetch
 * from it. The test writes the feed files into a temporary folder, StartNginx adapts the sample
 * configuration to that folder and a loopback port, and a headless game then loads remote settings
 * and the panel's pictures over HTTP. Files and server must be ready before the game's first
 * request. The process and the folder belong to the test object, whose Dispose stops the one
 * before deleting the other. If StartNginx gives a reason, the test is skipped, not failed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using BrickVolley.Engine;
using BrickVolley.Engine.Tests;
using BrickVolley.FeedServer;
using BrickVolley.Game;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// The deployment note's nginx sample, for real: nginx on a loopback port serves the feed server's files as static
/// files, and the menu's cross-promotion panel fills from it and the remote settings arrive.
/// </summary>
public sealed class NginxDeploymentTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bv-nginx").FullName;
    /// <summary>
    /// Filled through the out argument of LocalServer.Start; it stays null when StartNginx returns
    /// early, and Dispose allows for that.
    /// </summary>
    Process? _nginx;

    public void Dispose()
    {
        try
        {
            if (_nginx is { HasExited: false }) _nginx.Kill();
            // Kill does not wait for the process to end, so up to five seconds are given for nginx
            // to let go of its files before the folder is deleted.
            _nginx?.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _nginx?.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding BrickVolley.sln, and fails
    /// if it reaches the root without finding one.
    /// </summary>
    static string Repo()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "BrickVolley.sln"))) root = root.Parent;
        Assert.NotNull(root);
        return root.FullName;
    }

    /// <summary>Starts nginx with the sample server block on <paramref name="port"/> over <paramref name="www"/>; null, or the reason it cannot.</summary>
    string? StartNginx(int port, string www)
    {
        // The sbin folders are often missing from an ordinary user's PATH, so they are tried
        // second.
        var exe = VirtualScreen.FindOnPath("nginx") ?? new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx" }.FirstOrDefault(File.Exists);
        if (exe is null) return "nginx is not installed (apt-get install nginx)";
        var sample = File.ReadAllText(Path.Combine(Repo(), "docs", "deploy", "nginx-brickvolley.conf"));
        // Only where it listens and what it serves change.
        sample = Regex.Replace(sample, @"listen\s+80;", $"listen 127.0.0.1:{port};");
        // Regex.Replace returns the text unchanged when nothing matches, so the sample must keep
        // its listen and root lines in the form these two patterns expect.
        sample = Regex.Replace(sample, @"root\s+/srv/brickvolley;", $"root {www};");
        var run = Directory.CreateDirectory(Path.Combine(_dir, "run")).FullName;
        File.WriteAllText(Path.Combine(_dir, "brickvolley.conf"), sample);
        // With daemon and master process off, the process started here is the one that serves, so
        // killing it stops nginx. The pid, logs and temp paths sit under the run folder, so no
        // system folder has to be writable.
        File.WriteAllText(Path.Combine(_dir, "nginx.conf"), $$"""
            worker_processes 1;
            master_process off;
            daemon off;
            pid {{run}}/nginx.pid;
            error_log {{run}}/error.log warn;
            events { worker_connections 64; }
            http {
                access_log {{run}}/access.log;
                client_body_temp_path {{run}}/body;
                proxy_temp_path {{run}}/proxy;
                fastcgi_temp_path {{run}}/fastcgi;
                uwsgi_temp_path {{run}}/uwsgi;
                scgi_temp_path {{run}}/scgi;
                types { application/json json; image/png png; }
                include {{_dir}}/brickvolley.conf;
            }
            """);
        var problem = LocalServer.Start("nginx", port, out _nginx, exe, "-c", Path.Combine(_dir, "nginx.conf"), "-p", run);
        return problem is null ? null : problem + " " + ReadLog(run);
    }

    static string ReadLog(string run) => File.Exists(Path.Combine(run, "error.log")) ? File.ReadAllText(Path.Combine(run, "error.log")) : "";

    [SkippableFact]
    public async Task The_sample_nginx_serves_the_feed_server_s_files_and_the_panel_fills_from_it()
    {
        // The port is chosen first because both the written feed files and the nginx configuration
        // need it.
        int port = LoopbackHttpServer.ClosedPort();
        var baseUrl = $"http://127.0.0.1:{port}";
        var www = Path.Combine(_dir, "www");
        new SampleServer(0, 3, baseUrl: baseUrl).Write(www);
        var problem = StartNginx(port, www);
        Skip.If(problem is not null, problem);

        using var game = new HeadlessGame();
        var rt = game.Runtime;
        rt.Services.Images = new StbImageDecoder();
        var remote = new RemoteSettingsService(baseUrl + SampleServer.RemoteSettingsPath, game.DataDir, rt.Services.Http, rt.MainThread);
        await remote.Refresh();
        // No frame has been stepped yet, so work queued for the main thread is run by hand before
        // the value is read.
        rt.MainThread.Drain();
        Assert.Equal(3, remote.GetInt(RemoteKeys.BallBonus, 0));

        game.Settings.SetText(StoredKeys.MoreAppBase, baseUrl);
        rt.Scenes.Load(MenuScene.Number);
        game.Host.Step();
        var panel = () => MoreAppController.instance!.SmartMoreApp!;
        AdsItem Tile(int i) => panel().FindChild("tile" + i)!.GetComponent<AdsItem>()!;
        // One deadline covers both loops: the pictures get what the feed left of the 20 seconds.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!MoreAppController.instance!.isLoaded)
        {
            Assert.True(DateTime.UtcNow < until, "the feed never came from nginx");
            // The headless game advances when stepped, so waiting without Step would hold the load
            // back; the short sleep leaves time for the network.
            game.Host.Step();
            Thread.Sleep(2);
        }
        game.Host.Tap(rt.Find("Canvas/ButtonMoreGame")!.GetComponent<Button>()!.Rect.Center);
        while (!Enumerable.Range(0, 4).All(i => Tile(i).isLoaded))
        {
            Assert.True(DateTime.UtcNow < until, "the pictures never came from nginx: " + string.Join(",", Enumerable.Range(0, 4).Select(i => Tile(i).isLoaded)));
            game.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(panel().ActiveSelf);
    }
}
