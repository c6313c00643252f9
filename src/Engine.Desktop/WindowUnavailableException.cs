namespace Engine.Desktop;

/// <summary>The window cannot be opened; the message says why.</summary>
public sealed class WindowUnavailableException(string reason) : Exception("Cannot open a window: " + reason + ".");
