/*
 * Lists the art files to generate and knows how to turn each into bytes. An entry pairs an output
 * path with a size or length and a drawing or playing function. Make creates a fresh canvas or
 * synth, hands it to that function and encodes the result, so building the list draws nothing.
 * Writing the bytes to disk is left to the caller.
 */
namespace Content.Art;

/// <summary>One file of the art set: where it goes under the output folder, and how it is made.</summary>
internal abstract record ArtFile(string Path)
{
    public abstract byte[] Make();
}

/// <summary>A PNG picture of a stated size.</summary>
internal sealed record PictureFile(string Path, int Width, int Height, Action<Canvas> Draw) : ArtFile(Path)
{
    public override byte[] Make()
    {
        // A new canvas is fully transparent, so whatever Draw leaves unpainted stays see-through
        // in the PNG.
        var canvas = new Canvas(Width, Height);
        Draw(canvas);
        return canvas.ToPng();
    }
}

/// <summary>A mono 16-bit WAV sound of a stated length.</summary>
internal sealed record SoundFile(string Path, double Seconds, Action<Synth> Play) : ArtFile(Path)
{
    public override byte[] Make()
    {
        // The length is fixed here, before Play runs.
        var synth = new Synth(Seconds);
        Play(synth);
        return synth.ToWav();
    }
}

/// <summary>Every picture and sound the content tool draws and synthesises for the demo game.</summary>
internal static class ArtSet
{
    /// <summary>
    /// The picture functions use fixed coordinates, so a size changed here must be changed in
    /// Pictures too; otherwise the drawing is cut off or leaves a margin. The spread adds digits 0
    /// to 9, and each lambda captures its own d, so 7.png is drawn with digit 7.
    /// </summary>
    public static IReadOnlyList<ArtFile> Files { get; } =
    [
        new PictureFile("textures/tiles/grass.png", 64, 64, Pictures.Grass),
        new PictureFile("textures/tiles/sand.png", 64, 64, Pictures.Sand),
        new PictureFile("textures/tiles/stone.png", 64, 64, Pictures.Stone),
        new PictureFile("textures/tiles/wall.png", 64, 64, Pictures.Wall),
        new PictureFile("textures/tiles/water.png", 64, 64, Pictures.Water),
        new PictureFile("textures/sprites/unit.png", 64, 64, Pictures.Unit),
        new PictureFile("textures/sprites/enemy.png", 64, 64, Pictures.Enemy),
        new PictureFile("textures/sprites/trap.png", 64, 64, Pictures.Trap),
        new PictureFile("textures/sprites/coin.png", 32, 32, Pictures.Coin),
        new PictureFile("textures/sprites/glow.png", 64, 64, Pictures.Glow),
        new PictureFile("textures/ui/background.png", 256, 256, Pictures.Background),
        new PictureFile("textures/ui/panel.png", 256, 160, Pictures.Panel),
        new PictureFile("textures/ui/button.png", 192, 64, Pictures.Button),
        new PictureFile("textures/ui/button_pressed.png", 192, 64, Pictures.ButtonPressed),
        new PictureFile("textures/ui/wheel.png", 512, 512, Pictures.Wheel),
        new PictureFile("textures/ui/wheel_pointer.png", 48, 64, Pictures.WheelPointer),
        .. Enumerable.Range(0, 10).Select(d => new PictureFile($"textures/ui/digits/{d}.png", 32, 48, c => Pictures.Digit(c, d))),
        new SoundFile("sounds/coin.wav", 0.25, Sounds.Coin),
        new SoundFile("sounds/step.wav", 0.08, Sounds.Step),
        new SoundFile("sounds/hit.wav", 0.35, Sounds.Hit),
        new SoundFile("sounds/trap.wav", 0.45, Sounds.Trap),
        new SoundFile("sounds/tick.wav", 0.04, Sounds.Tick),
        new SoundFile("sounds/click.wav", 0.1, Sounds.Click),
        new SoundFile("sounds/win.wav", 1.2, Sounds.Win),
        new SoundFile("sounds/lose.wav", 1.0, Sounds.Lose),
        new SoundFile("music/lobby.wav", 8, Sounds.LobbyMusic),
        new SoundFile("music/level.wav", 8, Sounds.LevelMusic),
    ];
}
