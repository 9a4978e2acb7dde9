/*
 * Runs the crash child as a separate process on one preferences path and follows its progress
 * through its standard output. Start hooks up both output streams, then OnLine parses each line as
 * it arrives on a background thread and publishes the numbers through volatile fields and an
 * event. A caller waits for the loaded line, lets the child save for a while, then kills it.
 * LastSaved is final only after KillAndDrain has returned, because lines may still be in the pipe
 * until then.
 */
using System.Diagnostics;
using Dustline.CrashChild;

namespace Dustline.Engine.Tests.Storage;

/// <summary>One run of the child: follows its "loaded N" / "saved N" lines.</summary>
internal sealed class ChildRun : IDisposable
{
    private readonly Process process;
    private readonly ManualResetEventSlim loadedSignal = new();
    private readonly System.Text.StringBuilder errors = new();
    /// <summary>
    /// -1 means no such line has arrived yet; 0 can't serve, as a child that finds no file reports
    /// generation 0.
    /// </summary>
    private int loaded = -1;
    private int lastSaved = -1;

    private ChildRun(Process process) => this.process = process;

    /// <summary>
    /// Reads the field once into s, so the value tested and the value returned are the same even
    /// while OnLine is writing.
    /// </summary>
    public int? LastSaved => Volatile.Read(ref lastSaved) is var s and >= 0 ? s : null;

    public static ChildRun Start(string prefsPath)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(CrashChildValues).Assembly.Location);
        info.ArgumentList.Add(prefsPath);

        var run = new ChildRun(new Process { StartInfo = info });
        run.process.OutputDataReceived += (_, e) => run.OnLine(e.Data);
        // Errors() may run on another thread while lines still arrive, and StringBuilder needs the
        // lock for that. A null marks the end of the stream.
        run.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (run.errors) run.errors.AppendLine(e.Data); };
        run.process.Start();
        // Reading starts only after the handlers are attached, and covers both streams, so the
        // child can't stall on a full pipe.
        run.process.BeginOutputReadLine();
        run.process.BeginErrorReadLine();
        return run;
    }

    public int WaitUntilLoaded(TimeSpan timeout)
    {
        if (!loadedSignal.Wait(timeout))
        {
            // Draining first gives the message below the child's complete error output.
            KillAndDrain();
            throw new TimeoutException($"the child did not start: {Errors()}");
        }
        return Volatile.Read(ref loaded);
    }

    /// <summary>Kills the child and waits for its last line; returns why it ended if it was already gone.</summary>
    public string? KillAndDrain()
    {
        bool alreadyEnded = process.HasExited;
        if (!alreadyEnded)
        {
            // The child can end between the check above and this call; the exception then counts
            // as having ended by itself.
            try { process.Kill(); }
            catch (InvalidOperationException) { alreadyEnded = true; }
        }
        process.WaitForExit();   // also waits until both redirected streams are drained
        return alreadyEnded ? $"exit code {process.ExitCode}, stderr: {Errors()}" : null;
    }

    public void Dispose()
    {
        if (!process.HasExited) KillAndDrain();
        process.Dispose();
        loadedSignal.Dispose();
    }

    private void OnLine(string? line)
    {
        if (line is null) return;
        if (line.StartsWith("saved ", StringComparison.Ordinal)) Volatile.Write(ref lastSaved, int.Parse(line.AsSpan(6)));
        else if (line.StartsWith("loaded ", StringComparison.Ordinal))
        {
            // Stored before the signal is set, so a woken waiter finds the number and not -1.
            Volatile.Write(ref loaded, int.Parse(line.AsSpan(7)));
            loadedSignal.Set();
        }
    }

    private string Errors()
    {
        lock (errors) return errors.ToString();
    }

    // The dotnet that runs the tests, so the child gets the same runtime.
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}
