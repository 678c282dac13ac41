using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// Builds a play scene: the camera framing the box as on a phone held upright, the UI camera, the light, the box at
/// the world origin, the invisible picking surface, the drop marker, and the field's components wired together.
/// </summary>
public static class PlayScene
{
    /// <summary>
    /// Inner width of the box (x), wall height (y) and depth (z), per mode. Falling mode: 7.2 wide holds the seven
    /// one-unit columns the held cube can be aimed at (x within ±3) with a little play, 1.5 deep keeps the pile one
    /// cube deep, 10 high keeps thrown cubes in. Sliding mode: 5.2 wide for x within ±2, 13 deep so a cube shot from
    /// z = −5.5 travels about 11 units to the back wall, low walls since cubes stay on the floor.
    /// </summary>
    public static Vector3 BoxInnerSize(GameMode mode) => mode == GameMode.modeCurling ? new Vector3(5.2f, 1.6f, 13f) : new Vector3(7.2f, 10f, 1.5f);

    public const float WallThickness = 0.4f;

    /// <summary>Layer of the invisible picking surface: it collides with nothing and only answers the field ray.</summary>
    public const int PickingLayer = 2;

    /// <summary>Parent of the drop marker, so that the marker's local positions of the drop controller land on the floor at the box's middle depth.</summary>
    public static Vector3 MarkerAnchor(GameMode mode) =>
        mode == GameMode.modeCurling ? -DotController.CurlingMarkerPos with { X = 0 } : -DotController.PhysicsMarkerPos with { X = 0 };

    public static void Build(GameMode mode)
    {
        bool curling = mode == GameMode.modeCurling;
        SetLayerMatrix();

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
            cameraObject.Transform.LocalPosition = new Vector3(0, 6.2f, -16.5f);
            cameraObject.Transform.LocalRotation = MathUtil.FromEuler(8f, 0, 0);
        }

        var uiCameraObject = new GameObject("UI Camera");
        var uiCamera = uiCameraObject.AddComponent(new Camera { Orthographic = true, ClearColor = false, CullingMask = 1 << Physics.UiLayer, Depth = 1 });

        var lightObject = new GameObject("Light");
        lightObject.Transform.LocalRotation = MathUtil.FromEuler(50f, -30f, 0);
        lightObject.AddComponent(new DirectionalLight { Intensity = 1.0f });
        DirectionalLight.Ambient = new Color(0.42f, 0.44f, 0.52f);

        GameObject box = BuildBox(mode);
        Collider picking = BuildPickingSurface(mode);
        GameObject marker = BuildMarker(mode);

        var stageObject = new GameObject("GameStageManager");
        var gsm = stageObject.AddComponent<GameStageManager>();
        gsm.MainCamera = camera;
        gsm.UiCamera = uiCamera;

        var dcObject = new GameObject("DotController");
        var dc = dcObject.AddComponent<DotController>();
        dc.MainCamera = camera;
        dc.UiCamera = uiCamera;
        dc.CubeParent = box.Transform;
        dc.BottomAni = box.GetComponentInChildren<BoxShake>();
        dc.PickingCol = picking;
        dc.EffectDropPos = marker;
        dc.CubeTemplateHigh = new CubeTemplate("CubeHigh", CubeMesh(detailed: true));
        dc.CubeTemplateLow = new CubeTemplate("CubeLow", CubeMesh(detailed: false));
        gsm.DC = dc;

        var main = new GameObject("MainScript").AddComponent<MainScript>();
        main._GameMode = mode;
        main._GSM = gsm;
        main._DC = dc;
        Hud.HudBuilder.Build(main, mode);
        Ranking.RankScreens.BuildPlay(main);
    }

    /// <summary>Held and falling cubes (9) meet the box (0) and resting cubes (8) but not each other; resting cubes meet each other.</summary>
    public static void SetLayerMatrix()
    {
        Physics.SetLayerCollision(MergeCube.LayerDropCube, 0, true);
        Physics.SetLayerCollision(MergeCube.LayerDropCube, MergeCube.LayerCube, true);
        Physics.SetLayerCollision(MergeCube.LayerCube, MergeCube.LayerCube, true);
        Physics.SetLayerCollision(MergeCube.LayerDropCube, MergeCube.LayerDropCube, false);
        for (int layer = 0; layer < 32; layer++) Physics.SetLayerCollision(PickingLayer, layer, false);
    }

    /// <summary>
    /// The box at the world origin: a floor with its top at y = 0 and four walls. Their meshes hang under a child
    /// "Look" carrying the quake's <see cref="BoxShake"/>, so the box can shake on screen while its colliders and the
    /// cubes under it stay put.
    /// </summary>
    public static GameObject BuildBox(GameMode mode)
    {
        Vector3 inner = BoxInnerSize(mode);
        const float t = WallThickness;
        var box = new GameObject("Box");
        var look = new GameObject("Look", box.Transform);
        look.AddComponent<BoxShake>();
        var floorMat = new Material(Color.FromHex("#D9D4C7")) { Name = "floor", Specular = 0.1f };
        var wallMat = new Material(Color.FromHex("#7A8CB8")) { Name = "wall", Specular = 0.3f };
        var frontMat = new Material(Color.FromHex("#A9B8DD").WithAlpha(0.35f)) { Name = "front", Transparent = true, Specular = 0.6f };

        Part(box, look, "Floor", new Vector3(0, -t / 2, 0), new Vector3(inner.X + 2 * t, t, inner.Z + 2 * t), floorMat);
        Part(box, look, "WallLeft", new Vector3(-(inner.X + t) / 2, inner.Y / 2, 0), new Vector3(t, inner.Y, inner.Z + 2 * t), wallMat);
        Part(box, look, "WallRight", new Vector3((inner.X + t) / 2, inner.Y / 2, 0), new Vector3(t, inner.Y, inner.Z + 2 * t), wallMat);
        Part(box, look, "WallBack", new Vector3(0, inner.Y / 2, (inner.Z + t) / 2), new Vector3(inner.X, inner.Y, t), wallMat);
        Part(box, look, "WallFront", new Vector3(0, inner.Y / 2, -(inner.Z + t) / 2), new Vector3(inner.X, inner.Y, t), frontMat);
        return box;
    }

    private static void Part(GameObject box, GameObject look, string name, Vector3 center, Vector3 size, Material material)
    {
        var go = new GameObject(name, box.Transform);
        go.Transform.LocalPosition = center;
        go.AddComponent(new BoxCollider { Size = size, Friction = 0.5f, Restitution = CubeTemplate.Restitution });
        var shown = new GameObject(name, look.Transform);
        shown.Transform.LocalPosition = center;
        shown.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(size), Material = material });
    }

    /// <summary>
    /// The surface the field ray hits: in the falling mode an upright sheet through the cubes' plane (z = 0), so the
    /// held cube sits right under the pointer; in the sliding mode a sheet at the held cube's height over the floor.
    /// </summary>
    private static Collider BuildPickingSurface(GameMode mode)
    {
        var go = new GameObject("PickingCol") { Layer = PickingLayer };
        if (mode == GameMode.modeCurling)
        {
            go.Transform.LocalPosition = new Vector3(0, DotController.CurlingDropPos.Y, 0);
            return go.AddComponent(new BoxCollider { Size = new Vector3(40, 0.02f, 60), IsTrigger = true });
        }
        go.Transform.LocalPosition = new Vector3(0, 5, 0);
        return go.AddComponent(new BoxCollider { Size = new Vector3(40, 40, 0.02f), IsTrigger = true });
    }

    private static GameObject BuildMarker(GameMode mode)
    {
        bool curling = mode == GameMode.modeCurling;
        var anchor = new GameObject("DropMarkerAnchor");
        anchor.Transform.LocalPosition = MarkerAnchor(mode);
        var marker = new GameObject("EffectDropPos", anchor.Transform);
        var glow = new Material(Color.FromHex("#FFE27A").WithAlpha(0.55f)) { Name = "marker", Transparent = true, Lit = false, Emission = Color.FromHex("#FFE27A") };
        var beamMat = new Material(Color.FromHex("#FFF4C2").WithAlpha(0.3f)) { Name = "marker beam", Transparent = true, Lit = false };
        var dm = marker.AddComponent(new DropMarker { Lane = curling });
        if (curling)
        {
            float depth = BoxInnerSize(mode).Z;
            var lane = new GameObject("Lane", marker.Transform);
            lane.Transform.LocalPosition = new Vector3(0, 0.015f, 0);
            lane.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(0.9f, 0.01f, depth - 0.2f)), Material = beamMat });
            var pad = new GameObject("Pad", marker.Transform);
            pad.Transform.LocalPosition = new Vector3(0, 0.02f, DotController.CurlingDropPos.Z);
            pad.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(1.04f, 0.012f, 1.04f)), Material = glow });
            dm.Pad = pad.Transform;
            return marker;
        }
        var padObject = new GameObject("Pad", marker.Transform);
        padObject.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(1.02f, 0.04f, 1.02f)), Material = glow });
        var beamObject = new GameObject("Beam", marker.Transform);
        beamObject.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(0.08f, 1f, 0.08f)), Material = beamMat });
        dm.Pad = padObject.Transform;
        dm.Beam = beamObject.Transform;
        return marker;
    }

    /// <summary>Rounded edges on capable devices (soft enough to bend with the jelly effect), a plain box on weak ones.</summary>
    private static Mesh CubeMesh(bool detailed) => detailed
        ? MeshFactory.RoundedCube(CubeTemplate.Size * 0.98f, 0.12f, 4)
        : MeshFactory.Box(new Vector3(CubeTemplate.Size * 0.98f));
}
