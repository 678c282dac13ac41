using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

public static partial class PlayScene
{
    /// <summary>
    /// Height of the front wall's visible rim, per mode; the wall itself is as high as the others but not drawn above
    /// it. The falling box is seen nearly head-on, so its rim stays under the bottom row's numbers.
    /// </summary>
    public static float FrontRimHeight(GameMode mode) => mode == GameMode.modeCurling ? 0.45f : 0.1f;

    /// <summary>Height of the light trims on top of the walls and the rim.</summary>
    public const float TrimHeight = 0.14f;

    /// <summary>How far the trims stand out over the walls on each side.</summary>
    public const float TrimOverhang = 0.05f;

    /// <summary>
    /// The box at the world origin: a floor with its top at y = 0 and four walls. Their colliders sit on the box;
    /// what is drawn hangs under a child "Look" carrying the quake's <see cref="BoxShake"/>, so the box can shake on
    /// screen while its colliders and the cubes under it stay put. Only a low rim of the front wall is drawn, so it
    /// never veils the cubes behind it; light trims cap the walls and the rim.
    /// </summary>
    public static GameObject BuildBox(GameMode mode)
    {
        bool curling = mode == GameMode.modeCurling;
        Vector3 inner = BoxInnerSize(mode);
        const float t = WallThickness;
        var box = new GameObject("Box");
        var look = new GameObject("Look", box.Transform);
        look.AddComponent<BoxShake>();

        Vector3 floorSize = new(inner.X + 2 * t, t, inner.Z + 2 * t);
        Vector3 sideSize = new(t, inner.Y, inner.Z + 2 * t);
        Vector3 endSize = new(inner.X, inner.Y, t);
        float sideX = (inner.X + t) / 2, endZ = (inner.Z + t) / 2;

        Part(box, look, "Floor", new Vector3(0, -t / 2, 0), floorSize, curling ? FieldLook.CurlingFloorMaterial : FieldLook.FloorMaterial);
        Part(box, look, "WallLeft", new Vector3(-sideX, inner.Y / 2, 0), sideSize, FieldLook.WallMaterial);
        Part(box, look, "WallRight", new Vector3(sideX, inner.Y / 2, 0), sideSize, FieldLook.WallMaterial);
        Part(box, look, "WallBack", new Vector3(0, inner.Y / 2, endZ), endSize, curling ? FieldLook.WallMaterial : FieldLook.BackWallMaterial);
        Collide(box, "WallFront", new Vector3(0, inner.Y / 2, -endZ), endSize);
        float rim = MathF.Min(FrontRimHeight(mode), inner.Y);
        Show(look, "FrontRim", new Vector3(0, rim / 2, -endZ), new Vector3(inner.X, rim, t), FieldLook.WallMaterial);

        const float o = TrimOverhang;
        Vector3 sideTrim = new(t + 2 * o, TrimHeight, sideSize.Z + 2 * o);
        Show(look, "TrimLeft", new Vector3(-sideX, inner.Y + TrimHeight / 2, 0), sideTrim, FieldLook.TrimMaterial);
        Show(look, "TrimRight", new Vector3(sideX, inner.Y + TrimHeight / 2, 0), sideTrim, FieldLook.TrimMaterial);
        Show(look, "TrimBack", new Vector3(0, inner.Y + TrimHeight / 2, endZ), new Vector3(inner.X, TrimHeight, t + 2 * o), FieldLook.TrimMaterial);
        Show(look, "TrimFront", new Vector3(0, rim + TrimHeight / 2, -endZ), new Vector3(inner.X + 2 * t + 2 * o, TrimHeight, t + 2 * o), FieldLook.TrimMaterial);
        BuildHole(box);
        return box;
    }

    /// <summary>Top of the hole trigger: a little under the floor, so only a cube that left the box reaches it.</summary>
    public const float HoleTop = -2f;

    /// <summary>Width and depth of the hole, far wider than the box: a cube thrown out sideways still falls into it.</summary>
    public const float HoleExtent = 400f;

    /// <summary>Height of the hole, ample for a cube falling fast not to pass through it between two steps.</summary>
    public const float HoleDepth = 40f;

    /// <summary>Whether <paramref name="localPosition"/> (under the box) lies inside the box's walls and over its floor.</summary>
    public static bool IsInsideBox(GameMode mode, Vector3 localPosition)
    {
        Vector3 inner = BoxInnerSize(mode);
        return MathF.Abs(localPosition.X) <= inner.X / 2 && MathF.Abs(localPosition.Z) <= inner.Z / 2 && localPosition.Y >= 0;
    }

    private static void BuildHole(GameObject box)
    {
        var go = new GameObject("Hole", box.Transform);
        go.Transform.LocalPosition = new Vector3(0, HoleTop - HoleDepth / 2, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(HoleExtent, HoleDepth, HoleExtent), IsTrigger = true });
        go.AddComponent<Presentation.CheckHole>();
    }

    private static void Part(GameObject box, GameObject look, string name, Vector3 center, Vector3 size, Material material)
    {
        Collide(box, name, center, size);
        Show(look, name, center, size, material);
    }

    private static void Collide(GameObject box, string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name, box.Transform);
        go.Transform.LocalPosition = center;
        go.AddComponent(new BoxCollider { Size = size, Friction = 0.5f, Restitution = CubeTemplate.Restitution });
    }

    private static void Show(GameObject look, string name, Vector3 center, Vector3 size, Material material)
    {
        var shown = new GameObject(name, look.Transform);
        shown.Transform.LocalPosition = center;
        shown.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(size), Material = material });
    }

    private static GameObject BuildMarker(GameMode mode)
    {
        bool curling = mode == GameMode.modeCurling;
        var anchor = new GameObject("DropMarkerAnchor");
        anchor.Transform.LocalPosition = MarkerAnchor(mode);
        var marker = new GameObject("EffectDropPos", anchor.Transform);
        if (curling)
        {
            float depth = BoxInnerSize(mode).Z;
            var lane = new GameObject("Lane", marker.Transform);
            lane.Transform.LocalPosition = new Vector3(0, 0.015f, 0);
            lane.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(0.9f, 0.01f, depth - 0.2f)), Material = FieldLook.MarkerLaneMaterial });
            var pad = new GameObject("Pad", marker.Transform);
            pad.Transform.LocalPosition = new Vector3(0, 0.02f, DotController.CurlingDropPos.Z);
            pad.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(1.1f, 0.012f, 1.1f)), Material = FieldLook.MarkerMaterial });
            marker.AddComponent(new DropMarker { Lane = true, Pad = pad.Transform });
            return marker;
        }
        var padObject = new GameObject("Pad", marker.Transform);
        padObject.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(1.06f, 0.05f, 1.06f)), Material = FieldLook.MarkerMaterial });
        var beamObject = new GameObject("Beam", marker.Transform);
        beamObject.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(0.12f, 1f, 0.12f)), Material = FieldLook.MarkerBeamMaterial });
        marker.AddComponent(new DropMarker { Pad = padObject.Transform, Beam = beamObject.Transform });
        return marker;
    }
}
