using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>Hides or picks the direct children of its object.</summary>
public sealed class GroupChild : Component
{
    public void AllHide()
    {
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(false);
    }

    /// <summary>The object of child <paramref name="index"/>, or null when there is no such child.</summary>
    public GameObject? GetChild(int index)
    {
        IReadOnlyList<Transform> children = Transform.Children;
        return index >= 0 && index < children.Count ? children[index].GameObject : null;
    }
}
