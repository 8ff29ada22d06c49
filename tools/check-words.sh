#!/usr/bin/env bash
# Asks a speech recogniser (pocketsphinx with its US English model) which word or phrase each spoken clip says.
# Each clip is heard twice: once against a small grammar of the game's words and phrases plus distractors (which of
# these is it?), once against the full English model (what does it sound like with no hint?). The grammar result
# is the one that counts; the free one shows how clear the words are on their own.
#
#   tools/check-words.sh [FOLDER]     FOLDER holds NAME.qoa or NAME.wav clips (default: the game's sounds)
#
# Needs: pocketsphinx, pocketsphinx-en-us, sox, and the .NET SDK (the clips are decoded by tools/SoundAuthoring).
# Exit code: 0 when every clip is recognised as its word, 1 when some are not, 2 when a tool is missing.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
folder="${1:-$root/src/ColoringBook/Resources/Sounds}"
model="${POCKETSPHINX_MODEL:-/usr/share/pocketsphinx/model/en-us}"

for tool in pocketsphinx_continuous sox dotnet; do
  command -v "$tool" >/dev/null || { echo "$tool is not installed" >&2; exit 2; }
done
[[ -d "$model/en-us" ]] || { echo "no English model in $model (install pocketsphinx-en-us)" >&2; exit 2; }
[[ -d "$folder" ]] || { echo "$folder does not exist" >&2; exit 2; }

# Clip name and the words it says.
clips=(
  "askGrownUp ask a grown up"
  "happyVoice_1 yay"
  "happyVoice_2 wow"
  "happyVoice_3 yippee"
  "beautifulVoice beautiful"
  "hooray hooray"
  "pelaHooray hooray"
  "howling awoo"
  "pelaHowling awoo"
)
distractors="hello no okay apple baby yes boo meow happy yeah hey whoa yummy wonderful woof"
# Phrases that sound close to the game's own, so a phrase is judged whole and not by one word it shares.
phrase_distractors=("ask again" "a brown cup" "tell a clown" "ask mom" "that's a grown up")

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Every alternative the grammar offers: the words and phrases of the clips, and the distractors.
alternatives=()
for entry in "${clips[@]}"; do alternatives+=("${entry#* }"); done
alternatives+=($distractors "${phrase_distractors[@]}")

# Their words, with pronunciations from the model's dictionary; "awoo" is not in it.
{
  for word in $(printf '%s\n' "${alternatives[@]}" | tr ' ' '\n' | grep -vx awoo | sort -u); do
    grep -E "^$word(\([0-9]\))? " "$model/cmudict-en-us.dict" || { echo "'$word' is not in the dictionary" >&2; exit 2; }
  done
  echo "awoo AH W UW"
  echo "awoo(2) AA W UW"
} > "$work/words.dict"
{
  echo "#JSGF V1.0;"
  echo "grammar words;"
  echo "public <word> = $(printf '%s\n' "${alternatives[@]}" | sort -u | paste -sd '|' | sed 's/|/ | /g');"
} > "$work/words.gram"

dotnet build "$root/tools/SoundAuthoring" -v quiet -nologo >/dev/null
tool=(dotnet run --no-build --project "$root/tools/SoundAuthoring" --)

printf '%-16s %-16s %-16s %-24s %s\n' clip words grammar "free (no hint)" result
missed=0
for entry in "${clips[@]}"; do
  read -r name word <<<"$entry"
  source=""
  for ext in qoa wav; do [[ -f "$folder/$name.$ext" ]] && source="$folder/$name.$ext" && break; done
  if [[ -z "$source" ]]; then
    printf '%-16s %-16s %s\n' "$name" "$word" "no clip"
    missed=$((missed + 1))
    continue
  fi
  "${tool[@]}" --decode "$source" "$work/$name.wav" >/dev/null
  # The model wants 16 kHz mono 16-bit speech; a little silence either side lets it find the word's edges.
  sox "$work/$name.wav" -r 16000 -b 16 -c 1 "$work/$name-16k.wav" pad 0.3 0.3
  heard=$(pocketsphinx_continuous -infile "$work/$name-16k.wav" -hmm "$model/en-us" -dict "$work/words.dict" \
    -jsgf "$work/words.gram" 2>/dev/null | xargs || true)
  free=$(pocketsphinx_continuous -infile "$work/$name-16k.wav" -hmm "$model/en-us" -lm "$model/en-us.lm.bin" \
    -dict "$model/cmudict-en-us.dict" 2>/dev/null | xargs || true)
  result=ok
  if [[ "$heard" != "$word" ]]; then result=MISSED; missed=$((missed + 1)); fi
  printf '%-16s %-16s %-16s %-24s %s\n' "$name" "$word" "${heard:--}" "${free:--}" "$result"
done
echo "${#clips[@]} clips, $missed not recognised"
[[ $missed -eq 0 ]]
