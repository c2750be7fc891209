# Sourced by the screenshot scripts: builds the program (unless NO_BUILD is set, which uses it as
# it was last built, for several runs side by side) and, when no display is set, starts a private
# Xvfb that the sourcing script's exit trap stops through $xvfb.
#   build_program CONFIGURATION    sets $program to the built Ironweb.dll
#   start_display WIDTHxHEIGHT

build_program() {
  local configuration=$1
  [ -n "${NO_BUILD:-}" ] || dotnet build -c "$configuration" "$root/src/Ironweb.Desktop" -v quiet -nologo > /dev/null
  program="$root/src/Ironweb.Desktop/bin/$configuration/net10.0/Ironweb.dll"
}

start_display() {
  local size=$1 n
  [ -z "${DISPLAY:-}" ] || return 0
  for n in $(seq 120 160); do [ -e "/tmp/.X11-unix/X$n" ] || break; done
  Xvfb ":$n" -screen 0 "${size}x24" -nolisten tcp > /dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=":$n"
  sleep 1
}
