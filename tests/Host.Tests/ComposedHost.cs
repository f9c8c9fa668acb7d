using System.Runtime.CompilerServices;

namespace Host.Tests;

/// <summary>The tests run on the host put together as the app puts it together at start.</summary>
static class ComposedHost
{
    [ModuleInitializer]
    internal static void Compose() => HostComposition.Compose();
}
