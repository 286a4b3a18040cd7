#!/usr/bin/env bash
# Runs the whole test suite on a machine that has only the .NET SDK: installs the system
# packages the window tests need when they are missing, builds once, then runs the test
# projects and the window tests side by side, each shard in a process of its own on a virtual
# display of its own. `./test.sh --fast` runs the headless projects only (no display, no installs).
#
# TEST_SHARDS=N sets how many shards run at once (default: half the cores, at least 2).
# Each shard's output is kept in artifacts/test-logs/; a failing shard's is printed at the end.
set -euo pipefail
cd "$(dirname "$0")"

command -v dotnet >/dev/null || { echo "test.sh: the .NET 10 SDK is needed (https://dot.net)"; exit 1; }

if [ "${1:-}" = "--fast" ]; then
  for p in tests/Runaway.Engine.Tests tests/Runaway.Backend.Tests tests/Runaway.Game.Tests; do
    dotnet test "$p"
  done
  exit 0
fi

need=()
command -v Xvfb >/dev/null || need+=(xvfb xauth)
command -v xdotool >/dev/null || need+=(xdotool)
command -v import >/dev/null || need+=(imagemagick)
fc-list :lang=ko 2>/dev/null | grep -q . || need+=(fonts-noto-cjk)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || command -v initdb >/dev/null || need+=(postgresql)
ls /usr/lib/*/faketime/libfaketime.so.1 >/dev/null 2>&1 || need+=(faketime)
if [ ${#need[@]} -gt 0 ]; then
  echo "test.sh: installing ${need[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}"
fi

# One build before any shard starts: the shards run what is built and never build themselves,
# so none of them writes into another's bin folders while it runs.
dotnet build Runaway.slnx -nologo -v:q
bin=bin/Debug/net10.0

logs=artifacts/test-logs
rm -rf "$logs"
mkdir -p "$logs"
timings=artifacts/test-times.txt   # each shard's seconds in the last run: the longest start first

shards=${TEST_SHARDS:-$(( $(nproc) / 2 ))}
[ "$shards" -ge 2 ] || shards=2

# The shards: a name, a test assembly, a filter (empty for all of it).
names=(); dlls=(); filters=()
add() { names+=("$1"); dlls+=("$2"); filters+=("$3"); }

visual=tests/Runaway.Visual.Tests/$bin/Runaway.Visual.Tests.dll
dotnet test "$visual" --list-tests > "$logs/visual-list.txt"
mapfile -t visual_methods < <(sed -n 's/^    \(Runaway\.Visual\.Tests\.[^(]*\).*/\1/p' "$logs/visual-list.txt" | sort -u)
visual_count=$(grep -c '^    Runaway\.Visual\.Tests\.' "$logs/visual-list.txt" || true)
[ "$visual_count" -gt 0 ] || { cat "$logs/visual-list.txt"; echo "test.sh: no window tests found"; exit 1; }

# The tests that step a game in the one shared window of their process stay together in one
# shard; every other window test method is a shard of its own.
mapfile -t in_process < <(grep -l 'Collection(InProcessWindowsFirst.Name)' tests/Runaway.Visual.Tests/*.cs \
  | xargs sed -n 's/^public \(sealed \)\?class \([A-Za-z0-9_]*\).*/\2/p' | sort -u)
shared_filter=""
declare -A shared=()
for c in "${in_process[@]}"; do shared[$c]=1; shared_filter+="${shared_filter:+|}FullyQualifiedName~Runaway.Visual.Tests.$c."; done
[ -n "$shared_filter" ] && add "Visual.in-process-window" "$visual" "$shared_filter"
for p in Game Services Balance Engine Backend; do
  add "$p" "tests/Runaway.$p.Tests/$bin/Runaway.$p.Tests.dll" ""
done
for m in "${visual_methods[@]}"; do
  class=${m%.*}; class=${class##*.}
  [ -z "${shared[$class]:-}" ] || continue
  add "Visual.$class.${m##*.}" "$visual" "FullyQualifiedName=$m"
done

# Longest first, by the last run's times; shards never timed go first in their listed order.
order=()
while read -r _ i; do order+=("$i"); done < <(
  for i in "${!names[@]}"; do
    t=$( [ -f "$timings" ] && awk -v n="${names[$i]}" '$1 == n { print $2 }' "$timings" || true)
    printf '%s %s\n' "${t:-999999}" "$i"
  done | sort -s -k1,1nr)

# A virtual display of the shard's own: Xvfb picks a free number and says which on a file.
run_shard() {
  local i=$1 name=${names[$1]} log="$logs/${names[$1]}.log"
  local dfile="$logs/${names[$1]}.display" start=$SECONDS rc=0
  Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$dfile" 2>"$logs/${names[$1]}.xvfb.log" &
  local xvfb=$!
  local tries=0
  until [ -s "$dfile" ] || [ $tries -ge 200 ]; do sleep 0.05; tries=$((tries + 1)); done
  if [ ! -s "$dfile" ]; then
    echo "no virtual display started" > "$log"; rc=1
  else
    DISPLAY=":$(head -n1 "$dfile")" dotnet test "${dlls[$i]}" ${filters[$i]:+--filter "${filters[$i]}"} > "$log" 2>&1 || rc=$?
    # A filter that matched nothing ran no test: that is a fault of this script, not a pass.
    grep -q 'Total: *[1-9]' "$log" || [ "$rc" -ne 0 ] || rc=1
  fi
  kill "$xvfb" 2>/dev/null || true
  wait "$xvfb" 2>/dev/null || true
  echo "$rc $((SECONDS - start))" > "$logs/$name.rc"
  if [ "$rc" -eq 0 ]; then echo "test.sh: ok     $name ($((SECONDS - start)) s)"; else echo "test.sh: FAILED $name ($((SECONDS - start)) s)"; fi
}

trap 'kill $(jobs -p) 2>/dev/null || true' EXIT INT TERM
echo "test.sh: ${#names[@]} shards, $shards at a time"
for i in "${order[@]}"; do
  while [ "$(jobs -rp | wc -l)" -ge "$shards" ]; do wait -n || true; done
  run_shard "$i" &
done
wait
trap - EXIT INT TERM

failed=(); passed=0; failures=0; visual_run=0
: > "$timings.new"
for i in "${!names[@]}"; do
  name=${names[$i]}
  read -r rc secs < "$logs/$name.rc" || { rc=1; secs=0; }
  echo "$name $secs" >> "$timings.new"
  [ "$rc" -eq 0 ] || failed+=("$name")
  # "Passed!  - Failed:     0, Passed:   894, Skipped:     0, Total:   894, ..."
  p=0 f=0 t=0
  read -r p f t < <(sed -n 's/.*Failed: *\([0-9]*\), Passed: *\([0-9]*\),.*Total: *\([0-9]*\).*/\2 \1 \3/p' "$logs/$name.log" | head -n1) || true
  # A shard that broke off before its summary counts as one failure.
  [ "$rc" -eq 0 ] || [ "$f" -gt 0 ] || f=1
  passed=$((passed + p)); failures=$((failures + f))
  [ "${dlls[$i]}" != "$visual" ] || visual_run=$((visual_run + t))
done
mv "$timings.new" "$timings"

for name in "${failed[@]}"; do
  echo
  echo "=============== $name ==============="
  cat "$logs/$name.log"
done
if [ "$visual_run" -ne "$visual_count" ]; then
  echo "test.sh: the shards ran $visual_run window tests of the $visual_count listed"
  failed+=("window test count")
fi
echo "test.sh: $passed passed, $failures failed"
[ ${#failed[@]} -eq 0 ] || { echo "test.sh: failed: ${failed[*]}"; exit 1; }
