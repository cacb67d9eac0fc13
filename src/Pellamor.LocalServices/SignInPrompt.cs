/*
 * Asks over the game whether to sign in and passes the answer to the game service. Show builds the
 * panel and its buttons, with the component added first because the buttons need it as their
 * target. Accept and Decline only forward the choice; the prompt itself goes away when Dismiss is
 * called.
 */
using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.LocalServices;

/// <summary>The local game service's question, over the game: sign in as the local player, or not now.</summary>
public sealed class SignInPrompt : Component
{
    public const string ObjectName = "SignInPrompt";

    private LocalGameService? service;

    public bool isOpen { get; private set; }

    internal static SignInPrompt Show(World world, LocalGameService service, string playerName)
    {
        var root = Overlay.Screen(world, ObjectName, Overlay.Backdrop);
        var panel = Overlay.Box(world, root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 320), Overlay.Panel);
        Overlay.Label(world, panel, "Question", $"Sign in as {playerName}?", 40, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(700, 64));
        Overlay.Label(world, panel, "Why", "Leaderboards and achievements need it", 26, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(700, 44), Overlay.Muted);
        var prompt = root.AddComponent<SignInPrompt>();
        var accept = Button(world, panel, "Accept", "Sign in", 0.3f, prompt, nameof(Accept));
        Button(world, panel, "Decline", "Not now", 0.7f, prompt, nameof(Decline));
        // Backing out is wired to Decline, so the service gets an answer that way too.
        Overlay.TakeInput(root, accept, prompt, nameof(Decline));
        prompt.service = service;
        prompt.isOpen = true;
        Overlay.Show(world, root);
        return prompt;
    }

    /// <summary>"Sign in".</summary>
    public void Accept() => service?.AcceptSignIn();

    /// <summary>"Not now", Escape or the gamepad's back.</summary>
    public void Decline() => service?.DeclineSignIn();

    internal void Dismiss()
    {
        // Makes a repeated call harmless: the object is destroyed once.
        if (!isOpen) return;
        isOpen = false;
        Destroy(gameObject);
    }

    /// <summary>
    /// x is the anchor across the 760 wide panel: 0.3 and 0.7 set the buttons 304 apart, which at a
    /// width of 240 leaves a gap of 64.
    /// </summary>
    private static Button Button(World world, GameObject panel, string name, string label, float x, SignInPrompt prompt, string operation) =>
        Overlay.Button(world, panel, name, label, 30, new Vector2(x, 0), new Vector2(0, 60), new Vector2(240, 64), prompt, operation);
}
