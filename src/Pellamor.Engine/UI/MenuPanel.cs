using Pellamor.Engine.SceneData;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Engine;

/// <summary>
/// A menu screen or dialog. While it is the topmost panel shown (the last in drawing order), the pointer and the keys
/// reach only the controls inside it and the game sees no input: the focus moves among its buttons, Submit presses
/// the focused one, and the menus' back action (or any of <see cref="backButtons"/>) runs its back action. When it opens it gives the
/// focus to <see cref="firstSelected"/>; when a panel over it closes, the focus comes back where it was.
/// </summary>
public sealed class MenuPanel : Component, ISceneDataCheck
{
    public Button? firstSelected;
    public CallMethod[] onBack = [];
    /// <summary>The buttons that run <see cref="onBack"/>; none given, the one the bindings give the menus for going back.</summary>
    public string[] backButtons = [];
    /// <summary>What the page buttons (PreviousPage, NextPage: the pad's shoulders) do on this panel, if anything.</summary>
    public CallMethod[] onPreviousPage = [];
    public CallMethod[] onNextPage = [];

    /// <summary>The button that had the focus when a panel covered this one.</summary>
    internal Button? lastSelected;

    /// <summary>A panel that closes forgets where its focus was: it opens again at <see cref="firstSelected"/>.</summary>
    public override void OnDisable() => lastSelected = null;

    public void Open() => gameObject.SetActive(true);

    public void Close() => gameObject.SetActive(false);

    public void Back() => CallMethod.InvokeAll(onBack);

    void ISceneDataCheck.CheckData(DataCheck check)
    {
        foreach (var binding in onBack.Concat(onPreviousPage).Concat(onNextPage)) binding.Check(check);
        foreach (var name in backButtons)
        {
            check.Button(this, "backButtons", name);
        }
    }
}
