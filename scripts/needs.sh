# shellcheck shell=bash
# Installs what the machine lacks. Sourced by run.sh, test.sh and bench/run.sh.

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

as_root() {
  if [ "$(id -u)" = 0 ]; then "$@"; else sudo "$@"; fi
}

# Takes the Debian and Ubuntu names of packages.
install_packages() {
  if ! command -v apt-get >/dev/null; then
    echo "Please install what Debian calls: $*" >&2
    exit 1
  fi
  echo "Installing $*" >&2
  as_root apt-get update -qq >&2
  as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$@" >&2
}

# Takes pairs WHAT:PACKAGE, where WHAT is a command, an absolute path or the start of a shared library's file name.
need() {
  local pair what libraries missing=()
  libraries=$(PATH="$PATH:/sbin:/usr/sbin" ldconfig -p 2>/dev/null || true)
  for pair in "$@"; do
    what=${pair%%:*}
    case $what in
      /*) [ -e "$what" ] ;;
      lib*) [ "$(uname)" != Linux ] || grep -q "$what" <<<"$libraries" ;;
      *) PATH="$PATH:/usr/sbin" command -v "$what" >/dev/null ;;
    esac || missing+=("${pair#*:}")
  done
  [ ${#missing[@]} = 0 ] || install_packages "${missing[@]}"
}

has_sdk() {
  command -v dotnet >/dev/null && grep -q '^10\.' <<<"$(dotnet --list-sdks)"
}

need_sdk() {
  has_sdk || export PATH="$HOME/.dotnet:$PATH"
  if ! has_sdk; then
    need curl:curl
    if command -v apt-get >/dev/null; then need /etc/ssl/certs/ca-certificates.crt:ca-certificates; fi
    echo "Installing the .NET 10 SDK into $HOME/.dotnet" >&2
    curl -fsSL https://dot.net/v1/dotnet-install.sh | bash -s -- --channel 10.0 --install-dir "$HOME/.dotnet" >&2
    hash -r
  fi
  # The published programs find the runtime through this variable, not through PATH.
  DOTNET_ROOT=$(dotnet --list-sdks | sed -n 's|^10\..*\[\(.*\)/sdk\]$|\1|p' | tail -n 1)
  export DOTNET_ROOT
}

# What it takes to build the game and to open its window.
need_game() {
  need libicuuc.so:libicu-dev libssl.so:openssl libGL.so.1:libgl1 libGLX_:libglx-mesa0 libX11.so.6:libx11-6 libXext.so.6:libxext6 \
    libXcursor.so.1:libxcursor1 libXi.so.6:libxi6 libXrandr.so.2:libxrandr2
  need_sdk
}

# What the tests and the benchmark surround the game with.
need_rig() {
  need cc:gcc /usr/include/stdio.h:libc6-dev Xvfb:xvfb openbox:openbox xdotool:xdotool wmctrl:wmctrl xwd:x11-apps \
    xprop:x11-utils
  if ! PATH="$PATH:/usr/sbin" command -v nginx >/dev/null; then
    install_packages nginx-light
    # Only the program is wanted, not the web server on port 80 that its package switches on.
    as_root systemctl disable --now nginx >/dev/null 2>&1 || true
  fi
}

# Publishes each project into the folder of its last name under .build, and is quiet unless that fails.
publish() {
  local project log
  for project in "$@"; do
    log=$(dotnet publish "$project" -c Release -o ".build/${project##*/}" --disable-build-servers 2>&1) || {
      echo "$log" >&2
      exit 1
    }
  done
}
