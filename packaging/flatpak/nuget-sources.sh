#!/usr/bin/env bash
# Lists every NuGet package the Flatpak build restores, as Flatpak sources (address and sha512),
# in nuget-sources.json beside this script:
#   packaging/flatpak/nuget-sources.sh
# It restores the program for linux-x64 and linux-arm64 into an empty package folder, so the list
# holds exactly what a build from nothing needs, runtime packs included. Run it with the .NET SDK
# of the Flatpak SDK extension (or one of the same feature band): the runtime pack it picks is the
# one that SDK asks for.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
cd "$here/../.."
. packaging/common.sh

packages=$(mktemp -d)
trap 'rm -rf "$packages"' EXIT
for rid in linux-x64 linux-arm64; do
  dotnet restore "$PROJECT" -r "$rid" -p:SelfContained=true -p:PublishAot=false --packages "$packages" -nologo -v quiet
done

{
  echo "["
  first=1
  while read -r nupkg; do
    dir=$(dirname "$nupkg")
    version=$(basename "$dir")
    id=$(basename "$(dirname "$dir")")
    # The feed the package came from; a v3 feed serves the file itself from its flat container.
    source=$(sed -n 's/.*"source": *"\([^"]*\)".*/\1/p' "$dir/.nupkg.metadata")
    case "$source" in
      */v3/index.json) base=${source%/index.json}-flatcontainer ;;
      *) echo "nuget-sources: $id $version came from '$source', which is not a v3 feed" >&2; exit 1 ;;
    esac
    sha=$(sha512sum "$nupkg" | cut -d' ' -f1)
    [ "$first" = 1 ] || echo ","
    first=0
    printf '  {"type": "file", "url": "%s/%s/%s/%s.%s.nupkg", "sha512": "%s", "dest": "nuget-sources", "dest-filename": "%s.%s.nupkg"}' \
      "$base" "$id" "$version" "$id" "$version" "$sha" "$id" "$version"
  done < <(find "$packages" -name '*.nupkg' | LC_ALL=C sort)
  echo
  echo "]"
} >"$here/nuget-sources.json"
echo "nuget-sources: $(grep -c '"type"' "$here/nuget-sources.json") packages in $here/nuget-sources.json"
