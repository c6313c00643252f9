using System.Numerics;
using Engine;

/// <summary>The second camera some effects keep: a child of the main camera that sees what it sees, one step earlier, into a texture.</summary>
internal static class ChildCamera
{
    /// <summary>
    /// Replaces any child of main named name by a new camera object there: at zero local position, no rotation and
    /// unit scale, with main's planes, field of view and projection, cleared to transparent black each frame, seeing the layers
    /// of cullingMask, at main's depth − 1, drawing into target.
    /// </summary>
    public static Camera Create(Camera main, string name, int cullingMask, RenderTexture target)
    {
        var parent = main.Transform;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).SceneObject;
            if (child.Name == name) EngineObject.DestroyImmediate(child);
        }
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        var camera = go.AddComponent<Camera>();
        camera.FarClipPlane = main.FarClipPlane;
        camera.NearClipPlane = main.NearClipPlane;
        camera.FieldOfView = main.FieldOfView;
        // Beyond the planes and field of view: an orthographic main camera needs its second camera to match.
        camera.Orthographic = main.Orthographic;
        camera.OrthographicSize = main.OrthographicSize;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        camera.CullingMask = cullingMask;
        camera.Depth = main.Depth - 1;
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>Disables and destroys the camera's object.</summary>
    public static void Remove(Camera? camera)
    {
        if (!EngineObject.IsAlive(camera)) return;
        camera!.Enabled = false;
        EngineObject.DestroyImmediate(camera.SceneObject);
    }
}
