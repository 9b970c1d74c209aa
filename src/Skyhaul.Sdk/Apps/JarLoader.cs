using Skyhaul.Engine;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Sdk.Apps;

/// <summary>
/// The bridge to the platform's installed-app lister. All of its state is static and shared by
/// every instance; the first bridge component sets <see cref="ScriptReady"/> and a later one
/// removes its own object. On the desktop the "activity" is the running game and the "class" is
/// the lister set up for it (a test's <see cref="IAppLister"/> service, else the desktop's).
/// </summary>
public sealed class JarLoader : Component
{
    public const string ObjectName = "JarLoaderObj";

    public static bool LoggingEnabled;
    public static bool ScriptReady;
    public static Runtime? ActivityContext;
    public static IAppLister? JavaClass;

    private static JarLoader? _bridge;

    protected override void OnCreated()
    {
        if (ScriptReady && _bridge is { IsDestroyed: false } && !ReferenceEquals(_bridge, this))
        {
            Destroy(Object);
            return;
        }
        ScriptReady = true;
        _bridge = this;
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(_bridge, this))
            return;
        _bridge = null;
        ScriptReady = false;
        ActivityContext = null;
        JavaClass = null;
    }

    public static void GetInstance(Runtime runtime)
    {
        if (_bridge is { } bridge && (bridge.IsDestroyed || bridge.Runtime != runtime))
            Forget();
        if (!ScriptReady)
        {
            var holder = runtime.CreateObject(ObjectName);
            holder.AddComponent<JarLoader>();
            ScriptReady = true;
        }
        if (ActivityContext is not null && JavaClass is not null)
            return;
        var lister = runtime.Services.Get<IAppLister>() ?? runtime.Services.GetOrCreate(0, static _ => DesktopAppLister.ForThisSession());
        if (!lister.Attach())
        {
            Log(runtime, "JarLoader: no installed-app lister on this machine");
            return;
        }
        ActivityContext = runtime;
        JavaClass = lister;
    }

    public static string GetPackageList(Runtime runtime, string searchString)
    {
        GetInstance(runtime);
        return ActivityContext is { } activity && JavaClass is { } lister ? lister.GetPackageList(activity, searchString) : "";
    }

    public static int GetDensity(Runtime runtime)
    {
        GetInstance(runtime);
        return ActivityContext is { } activity && JavaClass is { } lister
            ? lister.GetDensity(activity)
            : (int)Math.Round(runtime.Host.ScreenDpi, MidpointRounding.ToEven);
    }

    public static void DisplayToastMessage(Runtime runtime, string inString)
    {
        GetInstance(runtime);
        if (ActivityContext is { } activity && JavaClass is { } lister)
            lister.DisplayToast(activity, inString, 5);
    }

    public static void CancelToastMessage(Runtime runtime)
    {
        GetInstance(runtime);
        JavaClass?.ForceEndToast();
    }

    private static void Forget()
    {
        _bridge = null;
        ScriptReady = false;
        ActivityContext = null;
        JavaClass = null;
    }

    private static void Log(Runtime runtime, string line)
    {
        if (LoggingEnabled)
            runtime.Log.Info(line);
    }
}
