# Debian packages the app needs, installed when missing and running as root; sourced by the scripts.
# libgtk-3-0 and libatomic1 for OpenCV; Mesa and the X libraries raylib opens for the window.
app_packages=(libgtk-3-0 libatomic1 libdrm2 libgl1 libegl1 libgl1-mesa-dri libx11-xcb1 libxcursor1 libxi6 libxinerama1 libxrandr2 libxxf86vm1)

ensure_packages() {
  local missing=()
  for p in "${app_packages[@]}" "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -eq 0 ]; then
    echo "installing: ${missing[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "missing Debian packages (run as root, or install them with apt-get): ${missing[*]}" >&2
  fi
}
