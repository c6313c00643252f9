namespace Engine;

/// <summary>Fills the engine's input state at the start of a frame (a window's mouse and keys, or nothing).</summary>
public interface IInputSource
{
    void Sample();
}

/// <summary>Operating-system services the engine's application services delegate to.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a URL in the user's browser; false when that is not possible here.</summary>
    bool OpenUrl(string url);
}
