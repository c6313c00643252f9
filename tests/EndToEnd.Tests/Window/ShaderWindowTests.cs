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
    [WindowFact]
    public void The_ghost_trail_shader_draws_the_body_and_four_fading_copies_along_the_trail()
    {
        // A red square 0.8 wide at the origin; the trail points one to four units to its left, the oldest the farthest.
        var shot = new ScreenshotRun(_root) { Frames = 10, AllowedError = UpdateCheckError }.Shoot("ghost", SpriteWorld + "\n" + """
            local material = E.Material(E.Shader.Find("Custom/GhostTrail"))
            material.Color = E.Color(1, 0, 0, 1)
            for i = 0, 3 do material:SetColor("_Offset" .. i, E.Color(i - 4, 0, 0, 0)) end
            local body = E.SceneObject("Body")
            body.Transform.LocalScale = V3(0.8, 0.8, 1)
            body:AddComponent(E.MeshFilter).Mesh = E.Mesh.CreateQuad()
            body:AddComponent(E.MeshRenderer).SharedMaterial = material
            """);

        Assert.Equal((255, 0, 0), Pixel(shot, 667, 375));
        // Copies at x = -4 ... -1 (columns 367, 442, 517, 592) with alphas 1/5 ... 4/5 over black.
        int[] columns = [367, 442, 517, 592];
        for (int k = 0; k < 4; k++)
        {
            var (r, g, b) = Pixel(shot, columns[k], 375);
            Assert.True(Math.Abs(r - 255 * (k + 1) / 5) <= 8 && g == 0 && b == 0, $"copy {k + 1}: ({r}, {g}, {b})");
        }
        Assert.Equal((0, 0, 0), Pixel(shot, 667 - 5 * 75, 375));
        Assert.Equal((0, 0, 0), Pixel(shot, 667 + 75, 375));
    }

    [WindowFact]
    public void The_planar_shadow_shader_draws_the_body_and_its_shadow_flattened_along_the_light_and_fading_from_its_foot()
    {
        // Seen from above (screen right is world x, screen up world z, 75 pixels a unit): a grey floor, a red unit cube
        // standing on it at the origin, and a light falling at 45° towards +x, so its shadow reaches x = 1.45.
        var shot = new ScreenshotRun(_root) { Frames = 10, AllowedError = UpdateCheckError }.Shoot("shadow", """
            local E = CS.Engine
            local V3 = CS.System.Numerics.Vector3
            E.SceneObject.Find("StartCanvas"):SetActive(false)
            local camera = E.SceneObject("TopCamera"):AddComponent(E.Camera)
            camera.Transform.Position = V3(0, 10, 0)
            camera.Transform.Rotation = CS.System.Numerics.Quaternion.CreateFromAxisAngle(V3.UnitX, math.pi / 2)
            camera.Orthographic = true
            camera.OrthographicSize = 5
            camera.BackgroundColor = E.Color(0, 0, 0, 1)
            local floor = E.SceneObject("Floor")
            floor:AddComponent(E.MeshFilter).Mesh = E.Mesh.CreatePlane()
            local grey = E.Material(E.Shader.Find("Engine/Unlit"))
            grey.Color = E.Color(0.5, 0.5, 0.5, 1)
            floor:AddComponent(E.MeshRenderer).SharedMaterial = grey
            local cube = E.SceneObject("Cube")
            cube.Transform.Position = V3(0, 0.5, 0)
            cube:AddComponent(E.MeshFilter).Mesh = E.Mesh.CreateCube()
            local material = E.Material(E.Shader.Find("Custom/PlanarShadow"))
            material.Color = E.Color(1, 0, 0, 1)
            material:SetColor("_WorldPos", E.Color(0, 0.5, 0, 0))
            material:SetColor("_ShadowProjDir", E.Color(0.7071068, -0.7071068, 0, 0))
            material:SetColor("_ShadowPlane", E.Color(0, 1, 0, 0.05))
            material:SetColor("_ShadowFadeParams", E.Color(0, 3, 0.7, 0))
            material:SetFloat("_ShadowFalloff", 1.35)
            cube:AddComponent(E.MeshRenderer).SharedMaterial = material
            """);

        Assert.Equal((255, 0, 0), Pixel(shot, 667, 375));
        Assert.Equal((128, 128, 128), Pixel(shot, 667 - 90, 375));
        Assert.Equal((128, 128, 128), Pixel(shot, 667 + 180, 375));
        Assert.Equal((128, 128, 128), Pixel(shot, 667 + 75, 375 + 60));
        // Darker nearer the cube: alpha 0.7 × (1 − d / 3)^1.35 at d units from the foot.
        var (near, _, _) = Pixel(shot, 667 + 50, 375);
        var (far, _, _) = Pixel(shot, 667 + 90, 375);
        Assert.True(near < far && far < 128 && near > 10, $"the shadow's grey: {near} near the cube, {far} farther");
    }
}
