using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using StbImageSharp;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;

namespace Tovra.Tests.UI;

/// <summary>The tests that draw into the one window of the test process.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>
/// The one window of the test process (raylib allows one), 360×640 like a phone at a third of the
/// 1080×1920 design. Its GL context belongs to the thread that opened it, so the window lives on a thread of
/// its own and every test hands its window work over with <see cref="Show"/>. Opened on first use, so a run
/// without a display (whose window tests are skipped) never tries.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 360;
    public const int Height = 640;

    readonly BlockingCollection<Action> _work = new();
    Thread? _thread;
    RaylibBackend? _window;

    /// <summary>Runs <paramref name="body"/> on the window's thread with <paramref name="engine"/> drawing into the window.</summary>
    public void Show(Engine engine, Action<RaylibBackend> body)
    {
        _thread ??= StartThread();
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                _window ??= RaylibBackend.Open(Width, Height, "Tovra UI test");
                _window.Attach(engine);
                try
                {
                    body(_window);
                }
                finally
                {
                    _window.Detach(engine);
                }
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    /// <summary>Draws one more frame and answers it as RGBA pixels, top row first.</summary>
    public static ImageResult Screenshot(RaylibBackend window, Engine engine)
    {
        var directory = Path.Combine(Path.GetTempPath(), "tovra-ui-" + Environment.ProcessId);
        var path = Path.Combine(directory, "shot.png");
        window.Screenshot(path);
        window.RunFrame(engine, 1f / 30);
        try
        {
            return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }

    Thread StartThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable())
                work();
        })
        { IsBackground = true, Name = "window" };
        thread.Start();
        return thread;
    }

    public void Dispose()
    {
        if (_thread is not null)
        {
            _work.Add(() => _window?.Dispose());
            _work.CompleteAdding();
            _thread.Join();
        }
        _work.Dispose();
    }
}
