# Shared by the window benchmarks; sourced, not run. Stops unless there is a display, publishes the build players
# get (self-contained and precompiled) into a temporary folder removed on exit, and sets `data` to that folder and
# `exe` to the game in it.
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "No display: run it under a desktop session or as 'xvfb-run -a $0'." >&2
  exit 2
fi

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet publish src/Velmora.Desktop -c Release -r linux-x64 -o "$data/app" -v q --nologo >/dev/null
exe=$data/app/Velmora

# A number from a one-line JSON object: field NAME LINE.
field() { sed -E "s/.*\"$1\":([0-9.eE+-]+).*/\1/" <<<"$2"; }
