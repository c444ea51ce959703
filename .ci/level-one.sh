# Sourced by the playthroughs: level 1 played with real X input on a game started in the background.
# Needs fail() from the caller. play_level_one PID: Enter on the main menu, the answer typed, Enter on
# the won card, then the game's own end (it takes its last screenshot and exits); fails on a bad exit.
# level_in PROFILE: the arcade level a saved profile holds (either line ending).
play_level_one() {
    local game=$1 code
    xdotool key Return                 # Play, the main menu's default button
    sleep 1.5
    xdotool type --delay 90 ready      # level 1's answer
    sleep 4.5                          # the won card and its continue button
    xdotool key Return
    sleep 1
    wait "$game"
    code=$?
    [ "$code" -eq 0 ] || fail "exited with $code"
}

level_in() {
    tr -d ' \r\n' <"$1" | grep -o '"currentArcadeLevel":{"int":[0-9]*}' | grep -o '[0-9]*}$' | tr -d '}'
}
