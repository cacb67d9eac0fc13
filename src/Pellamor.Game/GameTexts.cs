/*
 * Names the string-table entries that code can show, so a key is spelled once and a misspelt
 * constant fails to compile. A constant goes to a lookup such as Text.Say, which keeps the key,
 * has World.Strings.Format fill in the placeholders and can resolve it again in another language.
 * The value, not the constant's name, must match the table: renaming a constant leaves the lookup
 * alone, while editing its string needs the same edit in the table.
 */
using Pellamor.Engine;

namespace Pellamor.Game;

/// <summary>The string table's keys of the texts the game's code writes; each is checked against the table at start.</summary>
[TextKeys]
public static class GameTexts
{
    public const string LevelCompleteLevel = "levelComplete.level";
    public const string LevelCompleteAllDone = "levelComplete.allDone";
    public const string Par = "levelComplete.par";
    public const string MedalGold = "medal.gold";
    public const string MedalSilver = "medal.silver";
    public const string MedalBronze = "medal.bronze";
    /// <summary>
    /// No medal has a key of its own because an empty key would not clear a Text: Resolve returns
    /// at once on it and leaves the previous words showing.
    /// </summary>
    public const string MedalNone = "medal.none";
    public const string PauseLevel = "pause.level";
    public const string FinishLevel = "levelSelect.finishLevel";
    /// <summary>
    /// Name and key share no word here, so search the table for the value.
    /// </summary>
    public const string OfferEnds = "watchAd.countdown";
    public const string ClockWithVideo = "level.clockWithVideo";
    public const string Respawns = "level.respawns";
    public const string RespawnsToSpare = "level.respawnsToSpare";
    public const string SoundOff = "notice.soundOff";
    public const string SoundOn = "notice.soundOn";
    public const string FullScreenNotSaved = "notice.fullScreenNotSaved";
    public const string LanguageButton = "settings.languageButton";
    public const string On = "settings.on";
    public const string Off = "settings.off";
    /// <summary>
    /// From here to PadSet the keys come in pairs, one for a key and one for a pad.
    /// </summary>
    public const string PressKey = "settings.pressKey";
    public const string PressPad = "settings.pressPad";
    public const string AskKey = "settings.askKey";
    public const string AskPad = "settings.askPad";
    public const string KeepsKey = "settings.keepsKey";
    public const string KeepsPad = "settings.keepsPad";
    public const string KeyTaken = "settings.keyTaken";
    public const string PadTaken = "settings.padTaken";
    public const string KeySet = "settings.keySet";
    public const string PadSet = "settings.padSet";
    public const string KeysReset = "settings.keysReset";
    public const string NotSaved = "settings.notSaved";
    public const string NoKey = "settings.noKey";
    public const string AssistsIgnored = "assists.ignored";
    public const string AssistsMarked = "assists.marked";
    public const string ActionLeft = "action.left";
    public const string ActionRight = "action.right";
    /// <summary>
    /// A text key, not an input name: Platformer reads its jump button as "Jump" by default.
    /// </summary>
    public const string ActionJump = "action.jump";
    public const string ActionPause = "action.pause";
    public const string ActionUp = "action.up";
    public const string ActionDown = "action.down";
    public const string ActionSubmit = "action.submit";
    public const string ActionCancel = "action.cancel";
    public const string ActionPreviousPage = "action.previousPage";
    public const string ActionNextPage = "action.nextPage";
    public const string ActionRestart = "action.restart";
    /// <summary>
    /// Differs from the next key by one letter; both are keys in their own right, so mixing them up
    /// compiles and looks up the wrong text.
    /// </summary>
    public const string Splits = "levelComplete.splits";
    public const string Split = "levelComplete.split";
    public const string PossibleTime = "racing.possible";
    public const string GhostBestRun = "racing.ghostBestRun";
    public const string GhostFirstPlace = "racing.ghostFirstPlace";
    public const string FirstPlaceRefused = "racing.firstPlaceRefused";
    /// <summary>
    /// Grouped under levelSelect in the table, although its neighbours here are racing keys.
    /// </summary>
    public const string StaleRun = "levelSelect.staleRun";
    public const string ReplayMark = "replay.mark";
    public const string ReplayHint = "replay.hint";
    public const string FullRunClock = "fullRun.clock";
    public const string FullRunNewRecord = "fullRun.newRecord";
    public const string FullRunNotBest = "fullRun.notBest";
    public const string FullRunExported = "fullRun.exported";
    public const string FullRunNotExported = "fullRun.notExported";
    public const string FullRunNothing = "fullRun.nothing";
    public const string FullRunNotKept = "fullRun.notKept";
}
