using Skyhaul.Engine;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// A scene that crashes the game on its first frame with an exception nothing catches (the engine
/// only catches what a component's own callbacks throw, so it comes from a thread of its own): shows
/// what a crash leaves behind (the exception and its stack in the log, the settings saved).
/// </summary>
public sealed class CrashSandbox : ISandbox
{
    public const string Message = "The crash sandbox crashes on purpose.";

    public string Name => "crash";
    public string Description => "Crashes with an unhandled exception on the first frame, to see how a crash is logged.";

    public void Build(Runtime runtime) => runtime.CreateObject("Crasher").AddComponent<Crasher>();

    private sealed class Crasher : Component
    {
        private bool _started;

        protected override void OnFrame()
        {
            if (_started)
                return;
            _started = true;
            new Thread(() => throw new InvalidOperationException(Message)) { Name = "Crash sandbox" }.Start();
        }
    }
}
