#!/usr/bin/env bash
# Proves that a package's depends cover the system libraries its build loads:
#   packaging/linux/check-depends.sh BUILD_DIR LOADED_LIST "DEPENDS" "RECOMMENDS" [PUBLISH_DIR]
# The libraries are those ldd finds for each binary of BUILD_DIR and those listed in LOADED_LIST
# (the libraries mapped by the running game, which include what SDL, OpenAL and .NET open at run
# time and ldd cannot see). Each is traced to its Debian package with dpkg -S, and that package
# must be one of DEPENDS / RECOMMENDS (control-field syntax) or something they depend on, as the
# installed packages' depends say. Libraries of the build itself (in BUILD_DIR, or in PUBLISH_DIR
# where the running game was started from) are the build's own. Exits 1 naming each library no
# depends covers.
set -euo pipefail
build=$(readlink -f "$1")
loaded=$2
depends=$3
recommends=$4
published=$(readlink -f "${5:-$1}")

libraries=$(
  {
    find "$build" -type f \( -name '*.so*' -o -perm -u+x \) -print0 |
      xargs -0 file -N -F $'\t' | awk -F '\t' '/ELF/ { print $1 }' |
      while read -r elf; do ldd "$elf" 2>/dev/null | awk '/=> \// { print $3 }'; done
    [ -f "$loaded" ] && cat "$loaded"
  } | while read -r lib; do
    case "$(readlink -f "$lib")" in "$build"/* | "$published"/*) continue ;; esac
    echo "$lib"
  done | sort -u
)

# The packages named in the fields (every alternative counts), then everything they pull in.
named=$(printf '%s, %s' "$depends" "$recommends" | tr ',|' '\n\n' | sed -e 's/(.*)//' -e 's/^ *//' -e 's/ *$//' | grep -v '^$' | sort -u)
installed_named=$(for p in $named; do dpkg-query -W -f='${db:Status-Abbrev} ${Package}\n' "$p" 2>/dev/null | awk '/^ii/ { print $2 }'; done)
covered=$(
  # shellcheck disable=SC2086
  apt-cache depends --recurse --installed --no-recommends --no-suggests --no-conflicts --no-breaks \
    --no-replaces --no-enhances $installed_named 2>/dev/null | grep -v '^ ' | tr -d '<>' | sed 's/:.*//' | sort -u
)

missing=0
while read -r lib; do
  [ -n "$lib" ] || continue
  owner=$(dpkg -S "$lib" 2>/dev/null || dpkg -S "${lib#/usr}" 2>/dev/null || dpkg -S "$(readlink -f "$lib")" 2>/dev/null || true)
  package=$(echo "$owner" | head -n1 | cut -d: -f1)
  if [ -z "$package" ]; then
    echo "depends: $lib belongs to no package here (not checked)"
  elif ! grep -qx "$package" <<<"$covered"; then
    echo "depends: $lib ($package) is loaded by the build, and no depends brings it"
    missing=1
  fi
done <<<"$libraries"

count=$(grep -c . <<<"$libraries" || true)
if [ "$missing" = 0 ]; then
  echo "depends: all $count system libraries the build loads come with its depends"
fi
exit "$missing"
