namespace Pellamor.Game.Sound;

/// <summary>
/// The names components pass to <c>Audio.Play</c>, and the music loops <c>Audio.music</c> (or a MusicLoop in a
/// scene) may name. The program synthesises one sound for each at start-up; a name it does not know is silent.
/// </summary>
public static class SoundCues
{
    /// <summary>The player leaves the ground.</summary>
    public const string Jump = "jump";
    /// <summary>The player comes down on the ground.</summary>
    public const string Land = "land";
    /// <summary>The player dies (spikes, a fall).</summary>
    public const string Death = "death";
    /// <summary>The player touches a checkpoint.</summary>
    public const string Checkpoint = "checkpoint";
    /// <summary>The level is done: the exit is reached.</summary>
    public const string Finish = "finish";
    /// <summary>The selection moves in a menu.</summary>
    public const string MenuMove = "menu_move";
    /// <summary>A menu button is pressed.</summary>
    public const string MenuSelect = "menu_select";

    public static readonly string[] Effects = [Jump, Land, Death, Checkpoint, Finish, MenuMove, MenuSelect];

    public const string ThemeMeadow = "theme_meadow";
    public const string ThemeCaves = "theme_caves";
    public const string ThemeFactory = "theme_factory";
    public const string ThemeSky = "theme_sky";

    public static readonly string[] Themes = [ThemeMeadow, ThemeCaves, ThemeFactory, ThemeSky];
}
