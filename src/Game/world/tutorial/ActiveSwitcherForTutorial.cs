using Engine.Scene;

/// <summary>Shows either the tutorial or the normal variant of part of a level.</summary>
public sealed class ActiveSwitcherForTutorial : Component
{
    GameObject? _default;
    GameObject? _tutorial;

    public void SetActiveTutorial(bool isTutorial)
    {
        _default?.SetActive(!isTutorial);
        _tutorial?.SetActive(isTutorial);
    }
}
