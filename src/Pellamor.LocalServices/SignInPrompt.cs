/*
 * Asks the player over the game whether to sign in, and passes the answer to the game service.
 * Show builds the panel and its two buttons; Accept and Decline only forward to the service and
 * leave the panel up, and Dismiss takes it down.
 */
using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.LocalServices;

/// <summary>The local game service's question, over the game: sign in as the local player, or not now.</summary>
public sealed class SignInPrompt : Component
{
    public const string ObjectName = "SignInPrompt";

    /// <summary>
    /// Null until Show has built the buttons; an answer before that is ignored.
    /// </summary>
    private LocalGameService? service;

    public bool isOpen { get; private set; }

    internal static SignInPrompt Show(World world, LocalGameService service, string playerName)
    {
        var root = Overlay.Screen(world, ObjectName, Overlay.Backdrop);
        var panel = Overlay.Card(world, root, world.Strings.Format(ServiceTexts.SignInQuestion, ("name", playerName)), new Vector2(760, 300), titleName: "Question");
        panel.name = "Panel";
        Overlay.Label(world, panel, "Why", world.Strings.Get(ServiceTexts.SignInWhy), 26, new Vector2(0.5f, 1), new Vector2(0, -Overlay.Margin - 90), new Vector2(700, 44), Overlay.Muted);
        var prompt = root.AddComponent<SignInPrompt>();
        // The fractions place the buttons along the 760 wide panel: centres at 228 and 532, which
        // leaves 44 between two buttons 260 wide.
        var accept = Button(world, panel, "Accept", world.Strings.Get(ServiceTexts.SignIn), 0.3f, prompt, nameof(Accept));
        Button(world, panel, "Decline", world.Strings.Get(ServiceTexts.NotNow), 0.7f, prompt, nameof(Decline), secondary: true);
        // Backing out counts as Decline, so the service gets an answer that way too.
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

    private static Button Button(World world, GameObject panel, string name, string label, float x, SignInPrompt prompt, string operation, bool secondary = false) =>
        Overlay.Button(world, panel, name, label, 30, new Vector2(x, 0), new Vector2(0, Overlay.Margin + 36), new Vector2(260, 64), prompt, operation, secondary);
}
