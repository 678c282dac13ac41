using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>Builds a play scene: the camera framing the box as on a phone held upright, the light and the box.</summary>
public static class PlayScene
{
    /// <summary>Inner width of the box (x), depth (z) and wall height, per mode.</summary>
    public static Vector3 BoxInnerSize(GameMode mode) => mode == GameMode.modeCurling ? new Vector3(5.2f, 1.6f, 13f) : new Vector3(7.2f, 10f, 1.3f);

    public const float WallThickness = 0.4f;

    public static void Build(GameMode mode)
    {
        bool curling = mode == GameMode.modeCurling;
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromHex("#1E2A47");
        if (curling)
        {
            cameraObject.Transform.LocalPosition = new Vector3(0, 9.5f, -13.5f);
            cameraObject.Transform.LocalRotation = MathUtil.FromEuler(38f, 0, 0);
        }
        else
        {
            cameraObject.Transform.LocalPosition = new Vector3(0, 6.2f, -14.5f);
            cameraObject.Transform.LocalRotation = MathUtil.FromEuler(8f, 0, 0);
        }

        var lightObject = new GameObject("Light");
        lightObject.Transform.LocalRotation = MathUtil.FromEuler(50f, -30f, 0);
        lightObject.AddComponent(new DirectionalLight { Intensity = 1.0f });
        DirectionalLight.Ambient = new Color(0.42f, 0.44f, 0.52f);

        BuildBox(mode);
    }

    /// <summary>The box at the world origin: a floor with its top at y = 0 and four walls.</summary>
    public static GameObject BuildBox(GameMode mode)
    {
        Vector3 inner = BoxInnerSize(mode);
        const float t = WallThickness;
        var box = new GameObject("Box");
        var floorMat = new Material(Color.FromHex("#D9D4C7")) { Name = "floor", Specular = 0.1f };
        var wallMat = new Material(Color.FromHex("#7A8CB8")) { Name = "wall", Specular = 0.3f };
        var frontMat = new Material(Color.FromHex("#A9B8DD").WithAlpha(0.35f)) { Name = "front", Transparent = true, Specular = 0.6f };

        Part(box, "Floor", new Vector3(0, -t / 2, 0), new Vector3(inner.X + 2 * t, t, inner.Z + 2 * t), floorMat);
        Part(box, "WallLeft", new Vector3(-(inner.X + t) / 2, inner.Y / 2, 0), new Vector3(t, inner.Y, inner.Z + 2 * t), wallMat);
        Part(box, "WallRight", new Vector3((inner.X + t) / 2, inner.Y / 2, 0), new Vector3(t, inner.Y, inner.Z + 2 * t), wallMat);
        Part(box, "WallBack", new Vector3(0, inner.Y / 2, (inner.Z + t) / 2), new Vector3(inner.X, inner.Y, t), wallMat);
        Part(box, "WallFront", new Vector3(0, inner.Y / 2, -(inner.Z + t) / 2), new Vector3(inner.X, inner.Y, t), frontMat);
        return box;
    }

    private static void Part(GameObject box, string name, Vector3 center, Vector3 size, Material material)
    {
        var go = new GameObject(name, box.Transform);
        go.Transform.LocalPosition = center;
        go.AddComponent(new BoxCollider { Size = size, Friction = 0.5f });
        go.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(size), Material = material });
    }
}
