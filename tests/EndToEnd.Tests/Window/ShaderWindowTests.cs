using Engine;
using static EndToEnd.Tests.Window.ScreenshotRun;

namespace EndToEnd.Tests.Window;

/// <summary>
/// A game's shader with a vertex stage of its own, in the real player's window. The window is 1334x750 and a
/// world unit 75 pixels, so world (x, y) is pixel (667 + 75x, 375 − 75y).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ShaderWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shader-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void A_vertex_stage_moves_and_bends_the_vertices_it_is_given()
    {
        // A 2 × 2 square at the origin; its vertex stage moves it 3 units right and lifts its right edge 1 unit.
        var shot = new ScreenshotRun(_root) { Frames = 10, AllowedError = UpdateCheckError }.Shoot("vertex", SpriteWorld + "\n" + """
            E.Shader.AddSource("Test/Moved", [[
            uniform float _ShiftX;
            uniform vec4 _Color;
            #vertex
            void main()
            {
                vec3 p = vertexPosition + vec3(_ShiftX, 0.0, 0.0);
                p.y += max(vertexPosition.x, 0.0);
                fragTexCoord = vertexTexCoord;
                fragColor = vertexColor;
                fragWorldPos = p;
                fragNormal = vertexNormal;
                gl_Position = mvp * vec4(p, 1.0);
            }
            #pass
            void main()
            {
                finalColor = _Color;
            }
            ]])
            local material = E.Material(E.Shader.Find("Test/Moved"))
            material.Color = E.Color(0, 1, 0, 1)
            material:SetFloat("_ShiftX", 3)
            local quad = E.SceneObject("Quad")
            quad.Transform.LocalScale = V3(2, 2, 1)
            quad:AddComponent(E.MeshFilter).Mesh = E.Mesh.CreateQuad()
            quad:AddComponent(E.MeshRenderer).SharedMaterial = material
            """);

        var green = (0, 255, 0);
        // Moved: x from 2 to 4 (columns 817 to 967); nothing is left at the origin.
        Assert.Equal((0, 0, 0), Pixel(shot, 667, 375));
        Assert.Equal(green, Pixel(shot, 892, 375));
        // Bent: at its left edge y runs from -1 to 1 (rows 300 to 450), at its right edge from 0 to 2 (rows 225 to 375).
        Assert.Equal(green, Pixel(shot, 822, 440));
        Assert.Equal((0, 0, 0), Pixel(shot, 822, 250));
        Assert.Equal(green, Pixel(shot, 962, 235));
        Assert.Equal((0, 0, 0), Pixel(shot, 962, 440));
    }
}
