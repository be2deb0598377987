#!/usr/bin/env bash
# Frame times at the swap, taken from outside the game: every buffer swap of each run is stamped by
# swapstamp.so (built here on first use), and the intervals after the first SKIP seconds are summed up.
# Targets run one after another, round by round, so that builds or games compared share the machine's
# moments alike. A target is SCENE:LEVEL (a level played by the autopilot, e.g. gameplay:9), a scene
# name (menu, garage via 'mainmenu'), or 'torcs' (a quick race, when TORCS is installed; see below).
#
#   DISPLAY=:81 CPUS=0-7 THREADS=8 tools/swapstamp/frames.sh gameplay:9 carparking:9 cardrifting:4
#
# Settings (environment): CPUS (taskset list, default 0-7), THREADS (LP_NUM_THREADS, default 8),
# SECONDS of play a run (default 30), SKIP seconds left out at the start (default 0: the first frame
# counts; TORCS's menus and loading, its first 12 s, are always left out), ROUNDS (default 2), QUALITY (High, Medium, Low, or auto: what the game's first run on these
# CPUs chooses, kept in a store of their own; default High), GAME (the built Kerbside.Desktop; default
# the Release build of this tree), OUT (folder for the stamps and logs, default /tmp/kerbside-frames).
# Prints one line a run: frames, frames/s, median, p95, p99 and worst ms, the first frame, the worst
# after it, frames over 16.7 and 33 ms, and the peak resident memory.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
CPUS=${CPUS:-0-7}; THREADS=${THREADS:-8}; SECONDS_A_RUN=${SECONDS:-30}; SKIP=${SKIP:-0}; ROUNDS=${ROUNDS:-2}
QUALITY=${QUALITY:-High}; OUT=${OUT:-/tmp/kerbside-frames}
GAME=${GAME:-$root/src/Kerbside.Desktop/bin/Release/net10.0/Kerbside.Desktop}
[ $# -gt 0 ] || { sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; exit 2; }
[ -n "${DISPLAY:-}" ] || { echo "frames: set DISPLAY (an X server, e.g. Xvfb :81 -screen 0 1280x720x24)" >&2; exit 2; }
[ -x "$GAME" ] || { echo "frames: no game at $GAME (dotnet build -c Release src/Kerbside.Desktop)" >&2; exit 2; }
mkdir -p "$OUT"
stamp="$OUT/swapstamp.so"
if [ ! -e "$stamp" ] || [ "$here/swapstamp.c" -nt "$stamp" ]; then
  gcc -O2 -Wall -shared -fPIC -o "$stamp" "$here/swapstamp.c" -ldl
fi

# The store the game runs with: a fixed quality, or the one its first run on these CPUs chose.
prefs="$OUT/prefs-$CPUS-$THREADS-$QUALITY.json"
run_env=(env LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS="$THREADS" taskset -c "$CPUS")
case "$QUALITY" in
  High) echo '{"int":{"opt.quality":2}}' > "$prefs" ;;
  Medium) echo '{"int":{"opt.quality":1}}' > "$prefs" ;;
  Low) echo '{"int":{"opt.quality":0}}' > "$prefs" ;;
  auto)
    if ! grep -q '"opt.quality"' "$prefs" 2>/dev/null; then
      rm -f "$prefs"
      "${run_env[@]}" "$GAME" --prefs "$prefs" --no-vsync --seconds 8 > "$OUT/first-run.log" 2>&1 || true
      grep -h "quality:" "$OUT/first-run.log" | sed 's/^/frames: first run: /' >&2 || true
    fi ;;
  *) echo "frames: QUALITY is High, Medium, Low or auto" >&2; exit 2 ;;
esac

summary() { # stamps-file label peak-kb [skip-seconds]
  # Intervals in order (the first frame and the hitches after it), then sorted for the ranks.
  local intervals; intervals="$(awk -v skip="${4:-$SKIP}" 'NR == 1 { from = $1 / 1e6 + skip * 1000 }
    { t = $1 / 1e6; if (NR > 1 && last >= from) printf "%.4f\n", t - last; last = t }' "$1")"
  [ -n "$intervals" ] || { echo "$2: no frames"; return; }
  local head; head="$(echo "$intervals" | awk 'NR == 1 { first = $1 } NR > 1 && $1 > worst { worst = $1 } NR > 1 && $1 > 33 { over33++ }
    END { printf "%.1f %.1f %d", first, worst, over33 }')"
  echo "$intervals" | sort -n | awk -v label="$2" -v peak="$3" -v head="$head" '
    { d[NR] = $1; sum += $1; if ($1 > 16.7) over16++ }
    END {
      n = NR; split(head, h, " ")
      r50 = d[int(n * 0.50 + 0.999)]; r95 = d[int(n * 0.95 + 0.999)]; r99 = d[int(n * 0.99 + 0.999)]
      printf "%s: %d frames, %.1f frames/s, median %.2f ms, p95 %.2f, p99 %.2f, worst %.1f, first %.1f, worst after first %.1f, over 16.7 ms %.1f %%, over 33 ms %d, peak %.0f MB\n",
        label, n, 1000 * n / sum, r50, r95, r99, d[n], h[1], h[2], 100 * over16 / n, h[3], peak / 1024
    }'
}

for round in $(seq 1 "$ROUNDS"); do
  for target in "$@"; do
    swaps="$OUT/swaps-$round-${target//[:\/]/_}.txt"; log="${swaps%.txt}.log"
    rm -f "$swaps"
    if [ "$target" = torcs ]; then
      torcs=$(command -v torcs || ls /usr/games/torcs 2>/dev/null || true)
      [ -n "$torcs" ] || { echo "torcs: not installed (apt-get install torcs)"; continue; }
      # Its settings of its own (the player's ~/.torcs is left alone), with a 1280x720 window.
      home="$OUT/torcs-home"
      if [ ! -d "$home/.torcs" ]; then
        mkdir -p "$home"; HOME="$home" "$torcs" -h > /dev/null 2>&1 || true
        sed -i 's|<attnum name="x" val="[0-9]*"/>|<attnum name="x" val="1280"/>|; s|<attnum name="y" val="[0-9]*"/>|<attnum name="y" val="720"/>|' "$home/.torcs/config/screen.xml"
      fi
      # A quick race from the menus by keyboard (the pointer in its window, where its keys go): Race,
      # Quick Race, New Race. It runs in a session of its own, so that the whole of it (the wrapper
      # script and the game) is ended by its own id.
      HOME="$home" SWAPSTAMP_OUT="$swaps" LD_PRELOAD="$stamp" setsid /usr/bin/time -f "%M" -o "$log.rss" "${run_env[@]}" "$torcs" > "$log" 2>&1 &
      group=$!
      sleep 4
      xdotool mousemove 200 200
      for key in Return Return Return; do xdotool key "$key"; sleep 1.5; done
      # Flat out, no steering, for the run's length; the menus and the track's loading (some 12 s from
      # the start) are left out of its figures.
      xdotool keydown Up; sleep $((SECONDS_A_RUN + 4)); xdotool keyup Up
      skip=$((SKIP + 12))
      kill -INT -- "-$group" 2>/dev/null || true
      wait "$group" 2>/dev/null || true
    else
      skip=$SKIP
      scene="${target%%:*}"; args=(--scene "$scene")
      if [ "$target" != "$scene" ]; then args+=(--level "${target#*:}" --autopilot); fi
      SWAPSTAMP_OUT="$swaps" LD_PRELOAD="$stamp" /usr/bin/time -f "%M" -o "$log.rss" "${run_env[@]}" \
        "$GAME" --prefs "$prefs" --no-vsync --seconds "$SECONDS_A_RUN" "${args[@]}" > "$log" 2>&1 || true
    fi
    if [ -s "$swaps" ]; then summary "$swaps" "round $round, $target (cpus $CPUS, $THREADS threads, $QUALITY)" "$(tail -1 "$log.rss" 2>/dev/null || echo 0)" "$skip"
    else echo "round $round, $target: no swaps stamped (see $log)"; fi
  done
done
