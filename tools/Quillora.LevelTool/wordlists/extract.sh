#!/bin/sh
# Rebuilds the word-list extract from Debian's scowl package (apt-get install scowl).
# Only plain lower-case a-z words of 3 to 10 letters are kept: that is every length
# a clue word or an answer can have, and the files stay small.
set -eu
src=${1:-/usr/share/dict/scowl}
out=$(dirname "$0")
for n in 10 20 35 40 50 55 60 70; do
  iconv -f ISO-8859-1 -t UTF-8 "$src/english-words.$n" | grep -E '^[a-z]{3,10}$' | LC_ALL=C sort -u > "$out/english-$n.txt"
  # Spelling variants (colour/color) are common words too; a player may try them.
  cat "$src/american-words.$n" "$src/british-words.$n" "$src/canadian-words.$n" \
    | iconv -f ISO-8859-1 -t UTF-8 | grep -E '^[a-z]{3,10}$' | LC_ALL=C sort -u > "$out/variants-$n.txt"
done
cp /usr/share/doc/scowl/copyright "$out/SCOWL-COPYRIGHT"
# The shipped lists also leave out a few informal clipped words, taken out by hand after
# extraction: diff a fresh extract against them before replacing them.
