/*
 * Feeds button presses and pointer clicks to the local services' overlays in a test world and
 * checks that each closes with the right answer. `Service` brings a game service up to the point
 * where its prompt or screen can take input; `Press` and `Click` then change the input state and
 * step the world, since input is only noticed during a step. The database lives in memory, and
 * sign-in answers collect in a list the tests compare whole.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

/// <summary>The local services' screens answer the keys, the pad and the pointer, and take them before the game.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class OverlayInputTests : IDisposable
{
    private readonly TestWorld test = new(0);
    private readonly GamesDatabase database = GamesDatabase.InMemory();
    /// <summary>
    /// Holds one entry per callback, so an answer given twice fails the comparison as surely as a
    /// wrong one.
    /// </summary>
    private readonly List<bool> answers = new();

    public void Dispose()
    {
        database.Dispose();
        test.Dispose();
    }

    private LocalGameService Service(SignInMode mode)
    {
        var service = new LocalGameService(test.World, test.Log, database, ServiceCatalog.FromGPGSIds(), "Ada", mode);
        service.Activate();
        service.Authenticate(answers.Add);
        test.Step();
        return service;
    }

    /// <summary>
    /// Down for one step and up for the next, so the game sees one complete press.
    /// </summary>
    private void Press(string button)
    {
        test.World.Input.Provider.SetButton(button, true);
        test.Step();
        test.World.Input.Provider.SetButton(button, false);
        test.Step();
    }

    private void Click(string objectName)
    {
        // The point comes from the object's laid-out rectangle at the current screen size, so
        // clicks follow the layout if it changes.
        var rect = test.World.Find(objectName)!.GetComponent<RectTransform>()!.GetScreenRect(test.World.Screen.width, test.World.Screen.height);
        var at = new Vector2(rect.centerX, rect.centerY);
        test.World.EventSystem.SetPointer(at, true);
        test.Step();
        test.World.EventSystem.SetPointer(at, false);
        test.Step(2);
    }

    [Theory]
    [InlineData("Submit", true)]
    [InlineData("Cancel", false)]
    [InlineData("click Accept", true)]
    [InlineData("click Decline", false)]
    public void The_sign_in_prompt_starts_on_sign_in_and_answers_Submit_Cancel_and_its_buttons(string how, bool signedIn)
    {
        var service = Service(SignInMode.Ask);
        // Accept must already be selected, because Submit acts on the selection and nothing here
        // moves it first.
        Assert.Equal("Accept", test.World.EventSystem.selected?.name);

        // Cutting six characters turns "click Accept" into the object name "Accept".
        if (how.StartsWith("click ", StringComparison.Ordinal)) Click(how[6..]);
        else Press(how);
        test.Step();

        Assert.Equal([signedIn], answers);
        Assert.Equal(signedIn, service.IsAuthenticated());
        Assert.Null(test.World.Find(SignInPrompt.ObjectName));
    }

    [Theory]
    [InlineData("Cancel")]
    [InlineData("click Close")]
    public void A_leaderboard_screen_closes_with_Cancel_or_its_close_button(string how)
    {
        var service = Service(SignInMode.Accept);
        service.ShowLeaderboardUI(GPGSIds.leaderboard_overall_winner);
        test.Step();
        Assert.NotNull(service.Screen);

        if (how == "Cancel") Press(how);
        else Click("Close");

        Assert.Null(service.Screen);
        Assert.Null(test.World.Find(ServiceScreen.LeaderboardName));
    }

    [Fact]
    public void The_rewarded_video_closes_early_on_Cancel_with_no_reward()
    {
        var network = new LocalAdNetwork(test.World, test.Log, new FillPattern(AdFill.Always));
        var rewarded = 0;
        network.Rewarded.Add(_ => rewarded++);
        network.Init(TestWorld.AppKey);
        network.ShowRewardedVideo();
        test.Step();

        Press("Cancel");
        // Running on for six more seconds would expose a reward that was merely delayed by the
        // cancel.
        test.Step(6 * GameTime.StepsPerSecond);

        Assert.Null(network.Playing);
        Assert.Equal(0, rewarded);
    }
}
