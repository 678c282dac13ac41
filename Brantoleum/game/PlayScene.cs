using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// Builds a play scene: the camera framing the box as on a phone held upright, the UI camera, the light, the box at
/// the world origin, the invisible picking surface, the drop marker, the stage presentation (score labels, level
/// text, level materials) and the field's components wired together.
/// </summary>
public static partial class PlayScene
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

    /// <summary>
    /// Where the box camera stands, per mode: in front of the falling box and a little above its middle, so the
    /// cubes' tops show; behind and well above the sliding box, looking down its length. <see cref="BoxFraming"/>
    /// tilts it and picks its field of view.
    /// </summary>
    public static Vector3 CameraPosition(GameMode mode) => mode == GameMode.modeCurling ? new Vector3(0, 10.5f, -13.5f) : new Vector3(0, 7f, -20f);

    public static void Build(GameMode mode)
    {
        GameSession.Begin(mode);
        SetLayerMatrix();
        Camera camera = BuildCamera(mode);

        var uiCameraObject = new GameObject("UI Camera");
        var uiCamera = uiCameraObject.AddComponent(new Camera { Orthographic = true, ClearColor = false, CullingMask = 1 << Physics.UiLayer, Depth = 1 });
        uiCameraObject.AddComponent(new Presentation.CalcCameraResolution { CheckCamera = uiCamera });

        BuildLight();
        GameObject box = BuildBox(mode);
        Collider picking = BuildPickingSurface(mode);
        GameObject marker = BuildMarker(mode);

        GameStageManager gsm = BuildStagePresentation(new GameObject("GameStageManager"), mode, camera, uiCamera);

        var dcObject = new GameObject("DotController");
        var dc = dcObject.AddComponent(new DotController
        {
            MainCamera = camera,
            UiCamera = uiCamera,
            CubeParent = box.Transform,
            BottomAni = box.GetComponentInChildren<BoxShake>(),
            PickingCol = picking,
            EffectDropPos = marker,
            CubeTemplateHigh = new CubeTemplate("CubeHigh", CubeMesh(detailed: true)),
            CubeTemplateLow = new CubeTemplate("CubeLow", CubeMesh(detailed: false)),
        });
        gsm.DC = dc;

        var main = new GameObject("MainScript").AddComponent(new MainScript { _GameMode = mode, _GSM = gsm, _DC = dc });
        new GameObject("Music").AddComponent<Presentation.SceneMusic>();
        Presentation.EffectLibrary.Build(new Vector3(0, BoxInnerSize(mode).Y * 0.5f, 0));
        Hud.HudBuilder.Build(main, mode);
        Ranking.RankScreens.Screens rank = Ranking.RankScreens.BuildPlay();
        main._PLP = rank.List;
        main._RUP = rank.Banner;
        main._UIP = rank.NameEntry;
        Screens.ScreenBuilder.BuildPlay(main, mode);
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

    /// <summary>The box camera with its framing and the backdrop behind everything.</summary>
    private static Camera BuildCamera(GameMode mode)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = CameraPosition(mode);
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = 50f, BackgroundColor = FieldLook.SkyBottom });

        var backdrop = new GameObject("Backdrop", cameraObject.Transform);
        cameraObject.AddComponent(new BoxFraming { Points = FramedPoints(mode), Backdrop = backdrop.Transform });
        cameraObject.AddComponent(new Presentation.CameraColorTween
        {
            targetCamera = camera, ColorGradient = FieldLook.SkyDrift, Backdrop = backdrop, BackdropGradient = FieldLook.SkyTintDrift,
        });
        return camera;
    }

    /// <summary>The outer corners of the box with its trims, and the top corners of the level text behind it.</summary>
    private static Vector3[] FramedPoints(GameMode mode)
    {
        Vector3 inner = BoxInnerSize(mode);
        const float t = WallThickness;
        float x = inner.X / 2 + t + TrimOverhang, z = inner.Z / 2 + t + TrimOverhang;
        float top = inner.Y + TrimHeight;
        var points = new List<Vector3>(10);
        foreach (float px in (ReadOnlySpan<float>)[-x, x])
            foreach (float pz in (ReadOnlySpan<float>)[-z, z])
            {
                points.Add(new Vector3(px, -t, pz));
                points.Add(new Vector3(px, top, pz));
            }
        Vector3 text = LevelTextPosition(mode);
        float textTop = text.Y + LevelTextSize(mode) * 1.1f;
        points.Add(new Vector3(-LevelTextSize(mode), textTop, text.Z));
        points.Add(new Vector3(LevelTextSize(mode), textTop, text.Z));
        return [.. points];
    }

    /// <summary>Light from the upper left and in front, so the numbered front faces and the tops read brightest.</summary>
    private static void BuildLight()
    {
        var lightObject = new GameObject("Light");
        lightObject.Transform.LocalRotation = MathUtil.FromEuler(42f, 28f, 0);
        lightObject.AddComponent(new DirectionalLight { Intensity = 0.85f, Color = Color.FromHex("#FFF8EE") });
        DirectionalLight.Ambient = new Color(0.5f, 0.52f, 0.6f);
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

    /// <summary>Rounded edges on capable devices (soft enough to bend with the jelly effect), a plain box on weak ones.</summary>
    // The low-detail cube (windows under 1920 pixels on their longer side) keeps the rounded edges on a coarser
    // grid: a quarter of the vertices to draw and to deform.
    internal static Mesh CubeMesh(bool detailed) => MeshFactory.RoundedCube(CubeTemplate.Size * 0.98f, 0.12f, detailed ? 4 : 2);
}
