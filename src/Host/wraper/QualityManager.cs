using Core;
using Engine;

namespace Wraper;

/// <summary>The quality and resolution switch: frame rate and engine quality level, and the screen size to go back to.</summary>
public class QualityManager : PersistentSingleton<QualityManager>
{
    public int targetFrameRate = 30;
    public int DefaultScreenWidth = 1334;
    public int DefaultScreenHeight = 750;
    public int DesignWidth = 960;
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

    public void SetDefaultResolution()
    {
        DefaultScreenWidth = Screen.Width;
        DefaultScreenHeight = Screen.Height;
        Screen.SetResolution(DefaultScreenWidth, DefaultScreenHeight, Screen.FullScreen);
    }
}
