using Core;
using Engine;

namespace Wraper;

/// <summary>The quality and resolution switch: frame rate and engine quality level, and the screen size to go back to.</summary>
public class QualityManager : PersistentSingleton<QualityManager>
{
    /// <summary>The frame rate <see cref="SetQuality"/> sets.</summary>
    public int targetFrameRate = 30;
    /// <summary>The screen width to go back to, taken at start.</summary>
    public int DefaultScreenWidth = 1334;
    /// <summary>The screen height to go back to, taken at start.</summary>
    public int DefaultScreenHeight = 750;
    /// <summary>The width the interface is designed for, for the scripts' own use.</summary>
    public int DesignWidth = 960;
    /// <summary>The height the interface is designed for, for the scripts' own use.</summary>
    public int DesignHeight = 540;

    protected override void Start()
    {
        DefaultScreenWidth = Screen.Width;
        DefaultScreenHeight = Screen.Height;
    }

    /// <summary>The frame rate, then quality level 3 for index 0 and 2 for any other.</summary>
    public void SetQuality(int index)
    {
        Application.TargetFrameRate = targetFrameRate;
        QualitySettings.SetQualityLevel(index == 0 ? 3 : 2);
    }

    /// <summary>Takes the current screen size as the one to go back to, and asks for it again.</summary>
    public void SetDefaultResolution()
    {
        DefaultScreenWidth = Screen.Width;
        DefaultScreenHeight = Screen.Height;
        Screen.SetResolution(DefaultScreenWidth, DefaultScreenHeight, Screen.FullScreen);
    }
}
