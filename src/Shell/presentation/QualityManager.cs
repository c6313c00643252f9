using Core;
using Engine;
using Scripting;

/// <summary>
/// The scripts' quality and resolution switch: the frame rate and the engine's quality level, and the screen size the
/// game started with (<see cref="DefaultScreenWidth"/> × <see cref="DefaultScreenHeight"/>).
/// </summary>
[ScriptExport]
public class QualityManager : PersistentSingleton<QualityManager>
{
    /// <summary>The quality level <see cref="SetQuality"/> selects for index 0.</summary>
    public const int HighLevel = 3;

    /// <summary>The quality level <see cref="SetQuality"/> selects for every index but 0.</summary>
    public const int LowLevel = 2;

    public int targetFrameRate = 30;
    public int DefaultScreenWidth = 1334;
    public int DefaultScreenHeight = 750;
    public int DesignWidth = 960;
    public int DesignHeight = 540;

    protected override void Start() => StoreScreenSize();

    /// <summary>Sets the frame rate to <see cref="targetFrameRate"/>, then the quality level: 3 for index 0, 2 for any other.</summary>
    public void SetQuality(int index)
    {
        ApplicationSettings.TargetFrameRate = targetFrameRate;
        QualitySettings.SetQualityLevel(index == 0 ? HighLevel : LowLevel);
    }

    /// <summary>Stores the current screen size as the default and asks for that resolution, keeping full screen as it is.</summary>
    public void SetDefaultResolution()
    {
        StoreScreenSize();
        ScreenResolution.SetResolution(DefaultScreenWidth, DefaultScreenHeight, ScreenResolution.FullScreen);
    }

    private void StoreScreenSize()
    {
        DefaultScreenWidth = Screen.Width;
        DefaultScreenHeight = Screen.Height;
    }
}
