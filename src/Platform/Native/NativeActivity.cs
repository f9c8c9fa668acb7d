namespace Platform.Native;

/// <summary>The desktop stand-in of the application's native activity.</summary>
public static class NativeActivity
{
    /// <summary>The build's version code; the composition root may set it.</summary>
    public static string BundleVersionCode { get; set; } = "1";

    /// <summary>"u3d_get_bundleversioncode": the build's version code as text.</summary>
    public static string GetBundleVersionCode() => BundleVersionCode;
}
