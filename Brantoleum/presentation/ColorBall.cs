using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// A coloured ball of the colour-matching pair: placed and coloured (stand-by), released into play, and taken back
/// with a hit effect when it meets a <see cref="DotPixel"/> of nearly the same grey level.
/// </summary>
public sealed class ColorBall : Component
{
    /// <summary>Largest grey-level difference that still counts as the same colour.</summary>
    public const float SameColorLimit = 0.1f;

    private Mesh? m_mesh;
    private Color[] m_meshColors = [];
    private Color m_color;

    public bool IsUse { get; private set; }
    public float grayscale { get; private set; }
    public bool IsStandBy { get; private set; }

    /// <summary>The ball's own mesh, coloured per vertex.</summary>
    internal Mesh? Mesh => m_mesh;

    public bool IsActive => IsUse && !IsStandBy;

    /// <summary>Takes a mesh of the ball's own and one colour slot per vertex.</summary>
    public void Init()
    {
        MeshRenderer r = GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"ball '{GameObject.Name}' has no mesh renderer");
        Mesh shared = r.Mesh ?? throw new InvalidOperationException($"ball '{GameObject.Name}' has no mesh");
        m_mesh = MeshFactory.Clone(shared);
        r.Mesh = m_mesh;
        m_meshColors = new Color[m_mesh.Vertices.Length];
    }

    public void StandBy(Vector3 position, Color color)
    {
        IsStandBy = true;
        IsUse = true;
        Paint(position, color);
    }

    /// <summary>A ball in stand-by goes into play.</summary>
    public void Sally()
    {
        if (!IsUse || !IsStandBy) return;
        IsStandBy = false;
        GameObject.SetActive(true);
    }

    public void CreateColor(Vector3 position, Color color)
    {
        IsUse = true;
        GameObject.SetActive(true);
        Paint(position, color);
    }

    public void Reset()
    {
        IsStandBy = false;
        IsUse = false;
        GameObject.SetActive(false);
    }

    public bool IsSameColor(float g) => MathF.Abs(grayscale - g) < SameColorLimit;

    /// <summary>On a match the ball leaves play with a hit effect in its colour.</summary>
    public bool CheckSameColor(float g)
    {
        if (!IsSameColor(g)) return false;
        IsUse = false;
        GameObject.SetActive(false);
        // A scene without an effect root shows no hit.
        GameEffectType? hit = EffectManager.HasManager ? EffectManager.Manager.GetEffect(GameEffectType.EffectType.ballhit) : null;
        if (hit != null)
        {
            hit.SetColor(m_color);
            hit.Play(Transform.Position);
        }
        return true;
    }

    private void Paint(Vector3 position, Color color)
    {
        m_color = color;
        ColorPair.Fill(m_mesh, m_meshColors, color);
        Transform.LocalPosition = position;
        grayscale = ColorPair.GrayLevel(color);
    }
}

/// <summary>What the ball and the dot share: the grey level of a colour and painting a mesh in one colour.</summary>
internal static class ColorPair
{
    /// <summary>Rec. 601 luma; alpha ignored.</summary>
    public static float GrayLevel(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    public static void Fill(Mesh? mesh, Color[] colors, Color color)
    {
        if (mesh == null) return;
        Array.Fill(colors, color);
        mesh.Colors = colors;
        mesh.MarkDirty();
    }
}
