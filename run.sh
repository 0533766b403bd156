#!/usr/bin/env bash
# Builds the game and starts it as a player would meet it: packaged with release 1.0.0, while a local site has 1.0.1.
set -euo pipefail
cd "$(dirname "$0")"
. scripts/needs.sh

state=${QUILLMERE_RUN:-.run}
fresh=false offline=false options=()
for option in "$@"; do
  case $option in
    --fresh) fresh=true ;;
    --offline) offline=true options+=("$option") ;;
    --editor) options+=("$option") ;;
    *)
      echo "Usage: ./run.sh [--fresh] [--offline] [--editor]" >&2
      [ "$option" = --help ] && exit 0 || exit 2
      ;;
  esac
done

if [ -e "$state/data/lock" ] && command -v flock >/dev/null && ! flock -n "$state/data/lock" true; then
  echo "The game is already running with the data folder $state/data." >&2
  exit 1
fi

need_game
echo "Building..." >&2
publish player publisher sample/HotUpdate
publisher=.build/publisher/publisher
module=.build/HotUpdate/HotUpdate.dll

if $fresh; then rm -rf "$state/data"; fi

# The two releases are made anew, with a throwaway key, whenever the sample has changed.
sample=$(find "$module" sample/content -type f -exec cksum {} + | sort | cksum)
if [ "$(cat "$state/sample.sum" 2>/dev/null)" != "$sample" ]; then
  rm -rf "$state"/{sample.sum,keys,content,first-site,site}
  release() { "$publisher" release "$1" --module "$module" --version "$2" --key "$state/keys/private.pem" --out "$3" --debug; }
  "$publisher" keygen "$state/keys"
  release sample/content 1.0.0 "$state/first-site"
  cp -R "$state/first-site" "$state/site"
  cp -R sample/content "$state/content"
  head -c $((12 << 20)) /dev/urandom >"$state/content/ui/filler.bin"
  release "$state/content" 1.0.1 "$state/site"
  echo "$sample" >"$state/sample.sum"
fi

server='' game=''
trap 'kill $server 2>/dev/null || true; wait' EXIT
trap 'if [ -n "$game" ]; then kill "$game" 2>/dev/null || true; else exit 130; fi' INT TERM HUP

url=http://127.0.0.1
if ! $offline; then
  # 12 MiB at 3 MiB/s: time enough to read the progress line.
  : >"$state/server.log"
  "$publisher" serve "$state/site" --port 0 --rate 3072 >>"$state/server.log" &
  server=$!
  until url=$(grep -o 'http://.*' "$state/server.log"); do
    kill -0 "$server"
    sleep 0.05
  done
fi

"$publisher" package "$state/first-site" --url "$url" --public-key "$state/keys/public.pem" --out "$state/package"
.build/player/Quillmere --package "$state/package" --data "$state/data" ${options[@]+"${options[@]}"} &
game=$!
# A signal interrupts the wait, so wait again: the game's own exit code is what counts.
while kill -0 "$game" 2>/dev/null; do wait "$game" || true; done
wait "$game"
