# Names the packaging scripts share; sourced, not run.
# The program players start: the project whose publish is the game.
PROJECT=src/LanternPairs.Desktop/LanternPairs.Desktop.csproj
PACKAGE=lantern-pairs
APP_ID=com.tarvik.lanternpairs
