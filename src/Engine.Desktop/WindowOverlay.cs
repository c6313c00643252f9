namespace Engine.Desktop;

/// <summary>Drawn over the game at the end of each window frame, in window pixels; the screenshot includes it.</summary>
public interface IWindowOverlay
{
    void Draw(int width, int height);
}
