namespace Pellamor.Game.Sound;

/// <summary>
/// The names components pass to <c>Audio.Play</c> and <c>Audio.Hold</c>, and the music <c>Audio.music</c> (or a
/// MusicLoop in a scene) may name. The program synthesises one sound for each at start-up; a name it does not know
/// is silent.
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
    /// <summary>A spring pad throws the player up.</summary>
    public const string Spring = "spring";
    /// <summary>A crumbling plank is stood on and starts to give way.</summary>
    public const string PlankCrack = "plank_crack";
    /// <summary>Timed spikes are about to come out.</summary>
    public const string SpikesWarning = "spikes_warning";
    /// <summary>A crusher comes down to the end of its travel.</summary>
    public const string CrusherSlam = "crusher_slam";
    /// <summary>The selection moves in a menu.</summary>
    public const string MenuMove = "menu_move";
    /// <summary>A menu button is pressed.</summary>
    public const string MenuSelect = "menu_select";
    /// <summary>A menu panel is left by its back key.</summary>
    public const string MenuBack = "menu_back";
    /// <summary>A menu panel opens over the game or over another panel.</summary>
    public const string PanelOpen = "panel_open";

    public static readonly string[] Effects = [Jump, Land, Death, Checkpoint, Finish, Spring, PlankCrack, SpikesWarning, CrusherSlam, MenuMove, MenuSelect, MenuBack, PanelOpen];

    /// <summary>A lift on its way, held while it moves.</summary>
    public const string LiftHum = "lift_hum";
    /// <summary>A belt running, held while one is near.</summary>
    public const string BeltHum = "belt_hum";

    /// <summary>Sounds that go on for as long as something holds them, louder the nearer it is.</summary>
    public static readonly string[] Hums = [LiftHum, BeltHum];

    public const string ThemeMeadow = "theme_meadow";
    public const string ThemeCaves = "theme_caves";
    public const string ThemeFactory = "theme_factory";
    public const string ThemeSky = "theme_sky";
    public const string ThemeMenu = "theme_menu";

    public static readonly string[] Themes = [ThemeMeadow, ThemeCaves, ThemeFactory, ThemeSky, ThemeMenu];
}
