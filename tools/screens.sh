#!/usr/bin/env bash
# The contact sheet: one screenshot of every screen, every theme and every mechanic, taken from the game itself
# under a virtual display, into docs/screens/ (960 by 540: the window fits the small display and the canvas
# scales with it), listed in docs/screens.md. Menus are walked by short replays written here; the data folders
# they need (finished levels, other players' times, a saved checkpoint, three presses of Play) are played first,
# headless, from the committed level replays. Each mechanic is also shown close up: a part of its screenshot at
# twice the size, cut by the art tool.
#
#   bash tools/screens.sh
set -euo pipefail
cd "$(dirname "$0")/.."

for tool in dotnet xvfb-run; do
  command -v "$tool" >/dev/null 2>&1 || { echo "screens: $tool is missing (see .ci/run for what the window tests install)" >&2; exit 1; }
done

dotnet build src/Pellamor -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Pellamor/bin/Release/net10.0/pellamor.dll)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
out=docs/screens
rm -rf "$out"
mkdir -p "$out"
sheet=()

# A replay that starts in scene $1 and then, one token at a time: a number waits that many steps, a word taps
# that button (held for one step, as a key is) and waits half a second.
menu_replay() {
  local scene=$1 file=$2 frames=0 body=""
  shift 2
  for token in "$@"; do
    if [[ $token =~ ^[0-9]+$ ]]; then
      body+="$token"$'\n'
      frames=$((frames + token))
    else
      body+="1 +$token"$'\n'"1 -$token"$'\n30\n'
      frames=$((frames + 32))
    fi
  done
  printf 'pellamor-replay 1\nscene %s\nframes %s\n%s' "$scene" "$frames" "$body" >"$file"
}

# A level replay with $2 idle steps first and, at the end, idle steps up to $3 in all (0: none added).
delayed_replay() {
  local source=$1 delay=$2 total=$3 file=$4
  awk -v delay="$delay" -v total="$total" '
    NR == 3 { frames = $2 + delay; if (total > frames) { tail = total - frames; frames = total } print "frames " frames; if (delay > 0) print delay; next }
    { print }
    END { if (tail > 0) print tail }' "$source" >"$file"
}

# Level 1 reached through the menus (Play, then its card), $1 idle steps, then its replay: a run of a signed-in
# player, which the services started on the main menu send to the leaderboards.
journey_replay() {
  local delay=$1 file=$2
  awk -v delay="$delay" '
    NR == 3 { print "scene 0"; print "frames " ($2 + 244 + delay); print 30; print "1 +Submit"; print "1 -Submit"; print 90
              print "1 +Submit"; print "1 -Submit"; print 120 + delay; next }
    NR <= 2 { next }
    { print }' content/replays/level01.replay | sed '1i pellamor-replay 1' >"$file"
}

# The first $2 steps of a level replay.
cut_replay() {
  awk -v keep="$2" '
    NR <= 2 { print; next }
    NR == 3 { print "frames " keep; next }
    /^#/ || NF == 0 { next }
    { if (left == "") left = keep; if (left <= 0) exit; n = ($1 < left) ? $1 : left; $1 = n; print; left -= n }' "$1" >"$3"
}

# The main menu's "Full run", then every level's solution from that level's first step: a tap of Submit (the full
# run's button, then each level-complete panel's "Next level") darkens the screen for twelve steps and loads the
# level at the end of the twelfth, so its solution follows the tap twelve steps after the press. Each solution walks
# on into the exit, and $1 steps on its panel are left before the next tap.
full_run_replay() {
  local wait=$1 file=$2 frames=62 body=$'30\n1 +Right\n1 -Right\n30\n' level
  for level in content/replays/level[0-9][0-9].replay; do
    body+=$'1 +Submit\n1 -Submit\n10\n'"$(sed '1,/^frames /d' "$level")"$'\n'"$wait"$'\n'
    frames=$((frames + 12 + $(frames_of "$level") + wait))
  done
  printf 'pellamor-replay 1\nscene 0\nframes %s\n%s' "$frames" "$body" >"$file"
}

frames_of() {
  sed -n 's/^frames //p' "$1"
}

headless() {
  "${game[@]}" --headless "$@" >/dev/null
}

# shot NAME "WHAT IT SHOWS" FRAMES [game options]: one screenshot after FRAMES steps (a replay's own length, as
# the window carries on past its end).
shot() {
  local name=$1 what=$2 frames=$3
  shift 3
  xvfb-run -a -s "-screen 0 960x540x24" "${game[@]}" --frames "$frames" --screenshot "$out/$name.png" "$@" >/dev/null
  sheet+=("$name|$what")
  echo "screens: $name"
}

fresh() {
  local dir=$work/$1
  rm -rf "$dir"
  mkdir -p "$dir"
  echo "$dir"
}

copy_of() {
  local dir
  dir=$(fresh "$2")
  cp -r "$1/." "$dir"
  echo "$dir"
}

name_as() {
  printf '{"name": "%s"}\n' "$2" >"$1/profile.json"
}

# The full run plays every level in the window at the game's own pace, some eighteen minutes, so it is shot beside
# the others. Played headless first: a solution that no longer lines up with its level's first step leaves no
# kept run.
full_run_replay 60 "$work/full-run.replay"
full_run=$(fresh full-run)
headless --data-dir "$full_run" --sign-in decline --replay "$work/full-run.replay"
[ -f "$full_run/runs/full-run.lss" ] || { echo "screens: the full run's replay finished no full run (does each level's solution still finish it?)" >&2; exit 1; }
xvfb-run -a -s "-screen 0 960x540x24" "${game[@]}" --frames "$(frames_of "$work/full-run.replay")" --screenshot "$out/full-run-end.png" \
  --data-dir "$(fresh full-run-shot)" --sign-in decline --replay "$work/full-run.replay" >/dev/null &
full_run_shot=$!

# Level 1 finished by five players, the own one ("Ada") second, each in a data folder of their own that takes over
# the game service's file from the one before (so each first finish is a best time, and no launch counts three
# presses of Play). Each then waits on the main menu past the thirtieth second, when the overall board gets the
# average. Ada comes last, so her folder is the one the screens use.
menu_replay 0 "$work/idle.replay" 1900
previous=""
for runner in Ed:720 Di:420 Cy:300 Bo:0 Ada:240; do
  played=$(fresh "played-${runner%%:*}")
  if [ -n "$previous" ]; then cp "$previous"/games.db* "$played"/; fi
  name_as "$played" "${runner%%:*}"
  journey_replay "${runner##*:}" "$work/run-${runner%%:*}.replay"
  headless --data-dir "$played" --sign-in accept --replay "$work/run-${runner%%:*}.replay"
  headless --data-dir "$played" --sign-in accept --replay "$work/idle.replay"
  previous=$played
done
for player in Ada Bo Cy Di Ed; do
  "${game[@]}" leaderboards --data-dir "$played" | grep -q "\"$player\"" || { echo "screens: $player's run of level 1 reached no leaderboard" >&2; exit 1; }
done

# Three presses of Play in a new folder, each back to the main menu, which then asks for a rating.
rated=$(fresh rated)
menu_replay 0 "$work/plays.replay" 60 Submit 60 Cancel 60 Submit 60 Cancel 60 Submit 60 Cancel 60
headless --data-dir "$rated" --sign-in accept --replay "$work/plays.replay"

# A checkpoint of level 1 saved by an earlier run, which the watch-ad panel offers to return to.
saved=$(fresh saved)
cut_replay content/replays/level01.replay 480 "$work/cut.replay"
headless --data-dir "$saved" --sign-in decline --replay "$work/cut.replay"

shot main-menu "Main menu (the house banner at the top)" 90 --data-dir "$(fresh menu)" --sign-in decline --scene 0
shot sign-in "Sign-in prompt at the first launch" 60 --data-dir "$(fresh signin)" --sign-in ask --scene 0
for page in 1 2 3 4; do
  keys=()
  for ((k = 1; k < page; k++)); do keys+=(NextPage 30); done
  menu_replay 0 "$work/page$page.replay" 30 Submit 60 "${keys[@]}" 60
  shot "level-select-$page" "Level select, page $page" "$(frames_of "$work/page$page.replay")" --data-dir "$(copy_of "$played" played3)" --sign-in accept --replay "$work/page$page.replay"
done

menu_replay 0 "$work/board.replay" 60 Down Submit 60
shot leaderboard-overall "Overall leaderboard: rank, name and time, the player's own row marked" "$(frames_of "$work/board.replay")" --data-dir "$(copy_of "$played" played4)" --sign-in accept --replay "$work/board.replay"
menu_replay 0 "$work/times.replay" 30 Submit 60 Down Submit 60
shot leaderboard-level "Leaderboard of level 1, from its Times button" "$(frames_of "$work/times.replay")" --data-dir "$(copy_of "$played" played5)" --sign-in accept --replay "$work/times.replay"
menu_replay 0 "$work/achievements.replay" 60 Down Down Submit 60
shot achievements "Achievements: icon, title, what earns it, progress" "$(frames_of "$work/achievements.replay")" --data-dir "$(copy_of "$played" played6)" --sign-in accept --replay "$work/achievements.replay"
menu_replay 0 "$work/settings.replay" 60 Down Down Down Submit 60
shot settings "Settings" "$(frames_of "$work/settings.replay")" --data-dir "$(copy_of "$played" played7)" --sign-in accept --replay "$work/settings.replay"
menu_replay 0 "$work/assists.replay" 60 Down Down Down Submit 60 Down Down Down Down Down Down Down Down Down Down Left Left Submit 60
shot assists "Assists: game speed and more coyote time, from the settings" "$(frames_of "$work/assists.replay")" --data-dir "$(copy_of "$played" played12)" --sign-in accept --replay "$work/assists.replay"

shot rate-us "Rate-us panel, after three presses of Play" 90 --data-dir "$(copy_of "$rated" rate0)" --sign-in accept --scene 0
menu_replay 0 "$work/liked.replay" 60 Submit 60
shot rate-us-yes "Rate-us: the answer \"yes\"" "$(frames_of "$work/liked.replay")" --data-dir "$(copy_of "$rated" rate1)" --sign-in accept --replay "$work/liked.replay"
menu_replay 0 "$work/disliked.replay" 60 Right Submit 60
shot rate-us-no "Rate-us: the answer \"no\"" "$(frames_of "$work/disliked.replay")" --data-dir "$(copy_of "$rated" rate2)" --sign-in accept --replay "$work/disliked.replay"

# The levels are entered from the menus, as a player does, so the banner is where it would be.
menu_replay 0 "$work/offer.replay" 30 Submit 60 Submit 40
shot watch-ad "Watch-ad offer at a level's start, with its countdown" "$(frames_of "$work/offer.replay")" --data-dir "$(copy_of "$saved" saved8)" --sign-in decline --replay "$work/offer.replay"
menu_replay 0 "$work/watch.replay" 30 Submit 60 Submit 20 Submit 90
shot rewarded-video "Rewarded video" "$(frames_of "$work/watch.replay")" --data-dir "$(copy_of "$saved" saved9)" --sign-in decline --replay "$work/watch.replay"
menu_replay 0 "$work/pause.replay" 30 Submit 60 Submit 90 Pause 30
shot pause "Pause menu" "$(frames_of "$work/pause.replay")" --data-dir "$(copy_of "$played" played10)" --sign-in accept --replay "$work/pause.replay"
menu_replay 0 "$work/pause-settings.replay" 30 Submit 60 Submit 90 Pause Down Down Down Submit 30
shot pause-settings "Settings from the pause menu, over the level" "$(frames_of "$work/pause-settings.replay")" --data-dir "$(copy_of "$played" played11)" --sign-in accept --replay "$work/pause-settings.replay"
delayed_replay content/replays/level01.replay 0 1600 "$work/finish.replay"
shot level-complete "Level complete: this run in hundredths, the best time, the medal against par" "$(frames_of "$work/finish.replay")" --data-dir "$(fresh finish)" --sign-in decline --replay "$work/finish.replay"

# Level 1's best run kept, then played again 40 steps behind it: the ghost ahead on screen, the split at the first
# checkpoint (reached 4.4 s in) against it, and the panel's splits.
kept=$(fresh kept)
headless --data-dir "$kept" --sign-in decline --replay content/replays/level01.replay
delayed_replay content/replays/level01.replay 40 0 "$work/behind.replay"
shot ghost "Ghost: the best run, translucent, ahead of the player" 200 --data-dir "$(copy_of "$kept" kept1)" --sign-in decline --replay "$work/behind.replay"
shot splits "Split at a checkpoint against the best run (behind: red, \"+\")" 330 --data-dir "$(copy_of "$kept" kept2)" --sign-in decline --replay "$work/behind.replay"
delayed_replay content/replays/level01.replay 40 1750 "$work/behind-finish.replay"
shot level-complete-splits "Level complete after a run behind the best: each checkpoint's split and the possible time" "$(frames_of "$work/behind-finish.replay")" --data-dir "$(copy_of "$kept" kept3)" --sign-in decline --replay "$work/behind-finish.replay"
sheet+=("full-run-end|Full run's end panel after levels 1 to 20: the time against the best, the possible time, every split")

# Themes and mechanics, each where its level's replay first brings it into view.
level_shot() {
  local name=$1 what=$2 level=$3 frames=$4
  shot "$name" "$what" "$frames" --data-dir "$(fresh "$name")" --sign-in decline --replay "$(printf 'content/replays/level%02d.replay' "$level")"
}
level_shot theme-meadow "Meadow (levels 1 to 5): level 1" 1 600
level_shot theme-caves "Caves (levels 6 to 10): level 7" 7 600
level_shot theme-factory "Factory (levels 11 to 15): level 12" 12 600
level_shot theme-sky "Sky (levels 16 to 20): level 17" 17 600
level_shot lifts "Lifts, level 4" 4 200
level_shot elevators "Elevators and lifts that wait high up, level 5" 5 300
level_shot crumbling "Crumbling planks, level 6" 6 260
level_shot springs "Springs, level 8" 8 70
level_shot timed-spikes "Timed spikes, level 11" 11 110
level_shot belts "Belts, level 13" 13 100
level_shot crushers "Crushers, level 15" 15 220
level_shot grip-walls "Grip walls, level 16" 16 200

# Each mechanic close up: a part of its screenshot, WIDTHxHEIGHT+X+Y in its pixels, at twice the size, pixel for pixel.
dotnet build tools/Pellamor.ArtTool -c Release -v quiet -nologo >/dev/null
close_up() {
  local name=$1 what=$2 box=$3
  dotnet tools/Pellamor.ArtTool/bin/Release/net10.0/Pellamor.ArtTool.dll --close-up "$out/$name.png" "$box" "$out/$name-close.png"
  sheet+=("$name-close|$what, close up")
  echo "screens: $name-close"
}
close_up lifts "Lift on its rail" 400x180+460+330
close_up elevators "Elevator and its travel" 320x270+290+260
close_up crumbling "Crumbling planks, cracked" 480x180+340+340
close_up springs "Spring" 320x180+240+360
close_up timed-spikes "Timed spikes, sunk and up" 480x180+480+300
close_up belts "Belt, its surface moving" 400x180+460+250
close_up crushers "Crushers and their travel" 480x290+420+115
close_up grip-walls "Grip walls' ridges" 400x300+250+140

wait "$full_run_shot" || { echo "screens: the full run's screenshot failed" >&2; exit 1; }
echo "screens: full-run-end"

{
  echo "# Contact sheet"
  echo
  echo "Every screen, theme and mechanic as the game draws it, at 960 by 540, and each mechanic close up (a part of its screenshot at twice the size, pixel for pixel). Made by \`bash tools/screens.sh\`; run it again after a change to the look."
  echo
  for entry in "${sheet[@]}"; do
    echo "**${entry#*|}** (\`${entry%%|*}\`)"
    echo
    echo "![${entry#*|}](screens/${entry%%|*}.png)"
    echo
  done
} >docs/screens.md
echo "screens: ${#sheet[@]} screenshots in $out ($(du -sh "$out" | cut -f1)), listed in docs/screens.md"
