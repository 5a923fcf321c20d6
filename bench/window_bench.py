#!/usr/bin/env python3
"""Frame times and idle CPU of the real game window under Xvfb.

    dotnet build -c Release src/LanternPairs.Desktop
    python3 bench/window_bench.py            # both measurements
    python3 bench/window_bench.py frames     # frame times only
    python3 bench/window_bench.py frames --no-judge   # the same, the solver never asked about the board
    python3 bench/window_bench.py idle       # idle CPU only
    python3 bench/window_bench.py start      # first picture and memory, beside the peer and the floor app
    python3 bench/window_bench.py promo      # the frames while a feed's 4096x4096 picture arrives

Both open their layout through the main menu and the layout chooser, as a player does.

frames: the largest shipped layout at 1920x1080 with --frame-stats. The frames of the deal-in
(from the start to the dimming pass after the last view has arrived) and the frames while two
pairs fly to the collection box (the four tiles clicked through xdotool, chosen from the
automation snapshot) are cut out of the CSV by the frame numbers the snapshot reports; for
each the update, draw, present and whole-frame (their sum) times are given as p50 / p99 / max.

idle: the default layout, left alone with the clock running once the deal-in is over; the CPU
time of the game process (utime + stime from /proc/<pid>/stat) over a stretch of seconds, as a
share of one core. The X server's share is given beside it. The same paused (nothing to redraw)
tells the once-a-second redraw of the clock from the rest.

start: the time from starting a program to its first painted screen (the first grab of the
whole screen with at least 8 distinct colours, polled every 5 ms from outside by
"LanternPairs.Bench first-paint"), and its resident memory (VmRSS) once settled: the game on
its main menu and then in a game of the largest layout; gnome-mahjongg (when installed) in its
first game; the floor app (bench/FloorApp, a MonoGame window that only clears and draws eight
bands), JIT and Native AOT. Rounds alternate the programs; medians are reported, with the
ratio to the peer.

promo: a game start with the promotion panel due, fed by tools/PromoFeed on loopback whose large
picture is the sample's or a 4096x4096 one (a PNG of a few KB, a 64 KB JPEG, a 65 KB RGBA PNG
that holds 64 MB of pixels); the worst whole frame from the scene's start until the panel is up.

Needs Xvfb, xdotool and a built game (Release by default, --game to point elsewhere).
"""

import argparse
import hashlib
import json
import os
import platform
import shutil
import signal
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEFAULT_GAME = os.path.join(ROOT, "src", "LanternPairs.Desktop", "bin", "Release", "net10.0")
BENCH_DLL = os.path.join(ROOT, "bench", "LanternPairs.Bench", "bin", "Release", "net10.0", "LanternPairs.Bench.dll")
PEER = "/usr/games/gnome-mahjongg"


# ---- setup ---------------------------------------------------------------------------------

def largest_layout(game):
    shapes = os.path.join(game, "resources", "Shapes")
    best = None
    for name in sorted(os.listdir(shapes)):
        if not name.endswith(".xml"):
            continue
        with open(os.path.join(shapes, name), encoding="utf-8") as f:
            count = f.read().count("<tile ")
        if best is None or count > best[1]:
            best = (name[:-4], count)
    return best


def write_preferences(home, strings, ints=None):
    """The store's own file format: a header, one typed line per key, a SHA-256 line."""
    body = "lantern-pairs-prefs 1\n"
    for key in sorted(ints or {}):
        body += "int\t%s\t%d\n" % (key, ints[key])
    for key in sorted(strings):
        body += "string\t%s\t%s\n" % (key, strings[key])
    data = body.encode("utf-8")
    with open(os.path.join(home, "preferences.txt"), "wb") as f:
        f.write(data + ("sha256 %s\n" % hashlib.sha256(data).hexdigest()).encode("ascii"))


def display_taken(n):
    """A display is taken while the server named in its lock file lives; a dead one's lock is
    stale and the new server clears it."""
    try:
        with open("/tmp/.X%d-lock" % n) as f:
            pid = int(f.read().strip())
    except (OSError, ValueError):
        return False
    try:
        os.kill(pid, 0)
        return True
    except ProcessLookupError:
        return False
    except PermissionError:
        return True


def display_taken_by_other(n, pid):
    try:
        with open("/tmp/.X%d-lock" % n) as f:
            return int(f.read().strip()) != pid
    except (OSError, ValueError):
        return True


class Xvfb:
    def __init__(self, width, height, black=False):
        for n in range(200, 400):
            if display_taken(n):
                continue
            self.display = ":%d" % n
            # A black root (-br) is one colour, so only the program's own picture counts as painted.
            self.proc = subprocess.Popen(["Xvfb", self.display, "-screen", "0", "%dx%dx24" % (width, height), "-nolisten", "tcp"]
                                         + (["-br"] if black else []),
                                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            for _ in range(100):
                if self.proc.poll() is not None:
                    break
                if os.path.exists("/tmp/.X11-unix/X%d" % n) and not display_taken_by_other(n, self.proc.pid):
                    time.sleep(0.2)
                    return
                time.sleep(0.05)
            if self.proc.poll() is None:
                self.proc.kill()
        raise RuntimeError("no free display for Xvfb")

    def close(self):
        self.proc.terminate()
        self.proc.wait(5)


class Watched:
    """A program started by the first-paint watcher, which reports when its window was mapped
    and first painted; it stands in for a Popen of the program itself."""

    def __init__(self, command, env, cwd=None):
        self.watcher = subprocess.Popen(["dotnet", "exec", BENCH_DLL, "first-paint", "--timeout", "30", "--"] + command,
                                        env=env, cwd=cwd, stdout=subprocess.PIPE, text=True)
        self.pid, self.mapped, self.painted = None, None, None
        for line in self.watcher.stdout:
            key, _, value = line.strip().partition(" ")
            if key == "pid":
                self.pid = int(value)
            elif key == "mapped_ms":
                self.mapped = None if value == "none" else float(value)
            elif key == "painted_ms":
                self.painted = None if value == "none" else float(value)
            elif key == "watching":
                break
        if self.pid is None:
            raise RuntimeError("the first-paint watcher started nothing")

    @property
    def returncode(self):
        return self.watcher.returncode

    def poll(self):
        return self.watcher.poll()

    def send_signal(self, sig):
        try:
            os.kill(self.pid, sig)
        except ProcessLookupError:
            pass

    def kill(self):
        self.send_signal(signal.SIGKILL)

    def wait(self, timeout=None):
        return self.watcher.wait(timeout)

    def memory(self):
        """VmRSS and VmHWM in MiB."""
        found = {}
        with open("/proc/%d/status" % self.pid) as f:
            for line in f:
                if line.startswith(("VmRSS", "VmHWM")):
                    found[line.split(":")[0]] = int(line.split()[1]) / 1024.0
        return found.get("VmRSS"), found.get("VmHWM")


class Game:
    def __init__(self, game, x, size, prefs, frame_stats=None, watch=False, threads=None, ints=None, extra_env=None):
        self.home = tempfile.mkdtemp(prefix="lp-bench-")
        self.snapshot = os.path.join(self.home, "automation.json")
        self.x = x
        write_preferences(self.home, prefs, ints)
        env = dict(os.environ, DISPLAY=x.display, LANTERNPAIRS_HOME=self.home, LANTERNPAIRS_AUTOMATION=self.snapshot,
                   ALSOFT_DRIVERS="none", **(extra_env or {}))
        env.pop("XDG_DATA_HOME", None)
        if threads:
            env["LP_NUM_THREADS"] = str(threads)
        args = [os.path.join(game, "LanternPairs"), "--size", "%dx%d" % size]
        if frame_stats:
            args += ["--frame-stats", frame_stats]
        if watch:
            self.proc = Watched(args, env, cwd=self.home)
        else:
            self.proc = subprocess.Popen(args, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, cwd=self.home)
        self.window = None

    def read(self):
        try:
            with open(self.snapshot, encoding="utf-8") as f:
                return json.load(f)
        except (OSError, ValueError):
            return None

    def wait(self, until, timeout=30.0):
        deadline = time.time() + timeout
        while time.time() < deadline:
            if self.proc.poll() is not None:
                raise RuntimeError("the game ended (exit %s)" % self.proc.returncode)
            s = self.read()
            if s is not None and until(s):
                return s
            time.sleep(0.01)
        raise TimeoutError("no fitting snapshot")

    def xdotool(self, *args):
        env = dict(os.environ, DISPLAY=self.x.display)
        return subprocess.run(["xdotool"] + list(args), env=env, check=True, capture_output=True, text=True).stdout

    def window_id(self):
        if self.window is None:
            for _ in range(200):
                out = subprocess.run(["xdotool", "search", "--name", "^Lantern Pairs$"], env=dict(os.environ, DISPLAY=self.x.display),
                                     capture_output=True, text=True).stdout.split()
                if out:
                    self.window = out[0]
                    break
                time.sleep(0.05)
        return self.window

    def click_all(self, points):
        """All clicks in one xdotool run, so they land within a few frames of each other."""
        args = []
        for (px, py) in points:
            args += ["mousemove", "--window", self.window_id(), str(int(px)), str(int(py)), "click", "1"]
        self.xdotool(*args)

    def control(self, s, name):
        return next((c for c in s.get("controls", []) if c["name"] == name), None)

    def settled_control(self, scene, name, inside=None):
        """The control once its scene shows it at rest (entrances over), or None while hidden."""
        last = None
        deadline = time.time() + 20
        while time.time() < deadline:
            s = self.wait(lambda s: s.get("scene") == scene)
            c = self.control(s, name)
            if c is None and self.control(s, inside or name) is not None:
                return None  # the scene is there, the control scrolled out of its box
            if c is not None and inside is not None:
                box = self.control(s, inside)
                if box is None or c["y"] < box["y"] or c["y"] + c["h"] > box["y"] + box["h"]:
                    return None
            if c is not None and c == last:
                return c
            last = c
            time.sleep(0.3)
        raise TimeoutError("%s did not come to rest in %s" % (name, scene))

    def open_layout(self, index):
        """From the main menu through the layout chooser to the game on layout <index>; nothing
        to do when the game opens on the game scene itself."""
        s = self.wait(lambda s: s.get("scene") is not None)
        if s["scene"] == "GameScene":
            return
        c = self.settled_control("MainScene", "Thumb1")
        self.click_all([(c["x"] + c["w"] / 2, c["y"] + c["h"] / 2)])
        for _ in range(40):
            c = self.settled_control("ShapesScene", str(index), inside="Viewport")
            if c is not None:
                self.click_all([(c["x"] + c["w"] / 2, c["y"] + c["h"] / 2)])
                self.wait(lambda s: s.get("scene") == "GameScene")
                return
            vp = self.control(self.read(), "Viewport")
            self.xdotool("mousemove", "--window", self.window_id(), str(int(vp["x"] + vp["w"] / 2)), str(int(vp["y"] + vp["h"] / 2)),
                         "click", "--repeat", "2", "--delay", "40", "5")
            time.sleep(0.3)
        raise RuntimeError("layout %d not found in the chooser" % index)

    def stop(self):
        if self.proc.poll() is None:
            self.proc.send_signal(signal.SIGTERM)
            try:
                self.proc.wait(15)
            except subprocess.TimeoutExpired:
                self.proc.kill()
                self.proc.wait()
        shutil.rmtree(self.home, ignore_errors=True)


# ---- numbers -------------------------------------------------------------------------------

def percentile(values, p):
    """Nearest rank: the smallest value with at least p % of the values at or below it."""
    if not values:
        return float("nan")
    v = sorted(values)
    k = max(0, min(len(v) - 1, int(-(-p * len(v) // 100)) - 1))
    return v[k]


def read_frames(path, described=None):
    """Each frame's update, draw and present time; where <described> is a dict, it also gets each
    drawn frame's redrawn boxes, their pixels and the changed commands (LANTERNPAIRS_FRAME_DAMAGE)."""
    rows = {}
    with open(path, encoding="utf-8") as f:
        header = f.readline().strip().split(",")
        for line in f:
            cells = dict(zip(header, line.rstrip("\n").split(",")))
            num = lambda k: float(cells[k]) if cells.get(k) else None
            rows[int(cells["frame"])] = (num("update_ms"), num("draw_ms"), num("present_ms"))
            if described is not None and cells.get("drawn_px"):
                described[int(cells["frame"])] = (cells["drawn"], int(cells["drawn_px"]), cells.get("changes", ""))
    return rows


def report_damage(title, rows, described, first, last, size):
    """The drawn frames of <first>..<last> slower than twice their p50: what each redrew and why."""
    frames = [f for f in range(first, last + 1) if f in rows and rows[f][1] is not None]
    whole = {f: sum(v or 0 for v in rows[f]) for f in frames}
    if not frames:
        return
    p50 = percentile(list(whole.values()), 50)
    screen = size[0] * size[1]
    print("  %s: drawn frames over 2 x p50 (%.2f ms), with what they redrew (share of the screen) and the changed commands" % (title, p50))
    for f in frames:
        if whole[f] <= 2 * p50 or f not in described:
            continue
        drawn, pixels, changes = described[f]
        parts = drawn.split(";") if drawn else []
        kinds = {}
        for c in (changes.split(";") if changes else []):
            k = c.split(" ")[0] + (" " + c.split(" ")[1] if c.startswith("quad") else "")
            kinds[k] = kinds.get(k, 0) + 1
        print("    frame %d (+%d): %.2f ms (update %.2f draw %.2f present %.2f), %s%d part(s), %.1f %%; %d changed: %s" % (
            f, f - first, whole[f], rows[f][0], rows[f][1], rows[f][2] or 0, "all, " if drawn == "all" else "",
            len(parts), 100.0 * pixels / screen, sum(kinds.values()), ", ".join("%s x%d" % kv for kv in sorted(kinds.items(), key=lambda kv: -kv[1]))))
        if drawn != "all":
            print("      parts: %s" % drawn)


def report(title, rows, first, last):
    report_frames(title + ": frames %d..%d" % (first, last), [rows[f] for f in range(first, last + 1) if f in rows])


def report_frames(title, frames):
    drawn = [r for r in frames if r[1] is not None]
    print("%s, %d frames, %d drawn" % (title, len(frames), len(drawn)))
    columns = [
        ("update", [r[0] for r in frames]),
        ("draw", [r[1] for r in drawn]),
        ("present", [r[2] for r in drawn if r[2] is not None]),
        ("update+draw", [r[0] + (r[1] or 0) for r in frames]),
        ("frame (update+draw+present)", [r[0] + (r[1] or 0) + (r[2] or 0) for r in frames]),
        ("drawn frame (the same)", [r[0] + r[1] + (r[2] or 0) for r in drawn]),
    ]
    for name, values in columns:
        print("  %-28s p50 %7.2f ms   p99 %7.2f ms   max %7.2f ms" % (name, percentile(values, 50), percentile(values, 99), max(values) if values else float("nan")))
    whole = columns[-2][1]
    over = sum(1 for v in whole if v >= 16.7)
    print("  frames at or over 16.7 ms: %d" % over)


def tiles_key(s):
    return [(t["x"], t["y"]) for t in s.get("tiles", [])]


def free_pairs(tiles, count):
    """Free pairs by face; flowers pair with flowers and seasons with seasons."""
    def key(face):
        group = face.rsplit("_", 1)[0]
        return group if group in ("flower", "season") else face
    by_key = {}
    for t in tiles:
        if t["free"]:
            by_key.setdefault(key(t["face"]), []).append(t)
    pairs = []
    for group in by_key.values():
        while len(group) >= 2 and len(pairs) < count:
            pairs.append((group.pop(), group.pop()))
    return pairs


def centre(t):
    return (t["x"] + t["w"] / 2, t["y"] + t["h"] / 2)


# ---- measurements --------------------------------------------------------------------------

def measure_frames(game, repeat, keep=None, size=(1920, 1080), threads=4, no_judge=False, damage=False):
    layout, count = largest_layout(game)
    print("Frame times: %s (%d tiles) at %dx%d, LP_NUM_THREADS=%s%s" % (layout, count, size[0], size[1], threads or "unset",
                                                                      ", the judge off" if no_judge else ""))
    pooled = {"deal-in": [], "two pairs in flight": []}
    for run in range(repeat):
        x = Xvfb(*size)
        stats = tempfile.mktemp(prefix="lp-frames-", suffix=".csv")
        extra = {}
        if no_judge:
            extra["LANTERNPAIRS_NO_JUDGE"] = "1"
        if damage:
            extra["LANTERNPAIRS_FRAME_DAMAGE"] = "1"
        g = Game(game, x, size, {"shape": layout}, frame_stats=stats, threads=threads, extra_env=extra)
        try:
            # The deal-in: the views wait beyond the edges, then glide home; it has ended once
            # they have stood still for a while (the dimming pass follows the last arrival).
            g.open_layout(int(layout[len("Shape"):]))
            start_frame, end_frame = wait_deal_in(g, count)
            # The scene's first two frames build the board and upload the pictures not drawn
            # before (decode, mipmaps) behind the black cover; they are reported on their own.
            startup = (start_frame, start_frame + 1)
            deal = (start_frame + 2, end_frame + 3)
            time.sleep(0.5)

            s = g.wait(lambda s: True)
            pairs = free_pairs(s["tiles"], 2)
            if len(pairs) < 2:
                raise RuntimeError("fewer than two free pairs on the board")
            before = s["frame"]
            g.click_all([centre(t) for pair in pairs for t in pair])
            g.wait(lambda s: len(s["tiles"]) == count - 4)
            # A pair flies 1/1.2 s to its partner, 0.31 s to the box and 0.05 s into it.
            time.sleep(1.6)
            after = g.wait(lambda s: True)["frame"]
            flight = (before + 1, after)
            time.sleep(0.3)
        finally:
            g.stop()
            x.close()
        described = {}
        rows = read_frames(stats, described)
        if keep:
            os.makedirs(keep, exist_ok=True)
            shutil.copy(stats, os.path.join(keep, "frames-run%d.csv" % (run + 1)))
            print("frame stats kept in %s (deal-in %d..%d, flight %d..%d)" % (keep, deal[0], deal[1], flight[0], flight[1]))
        os.remove(stats)
        print("run %d" % (run + 1))
        report("  scene start (board built, pictures uploaded)", rows, *startup)
        report("  deal-in", rows, *deal)
        report("  two pairs in flight", rows, *flight)
        if damage:
            report_damage("deal-in", rows, described, deal[0], deal[1], size)
            report_damage("two pairs in flight", rows, described, flight[0], flight[1], size)
        pooled["deal-in"] += [rows[f] for f in range(deal[0], deal[1] + 1) if f in rows]
        pooled["two pairs in flight"] += [rows[f] for f in range(flight[0], flight[1] + 1) if f in rows]
    if repeat > 1:
        print("all %d runs together" % repeat)
        for name, frames in pooled.items():
            report_frames("  " + name, frames)


def wait_deal_in(g, count):
    """The frames of the deal-in: from the scene's first snapshot with every tile until the views
    have stood still for a while (the dimming pass follows the last arrival)."""
    first = g.wait(lambda s: s.get("scene") == "GameScene" and len(s.get("tiles", [])) == count)
    start_frame = first["frame"]
    last_key, still_since, end_frame = tiles_key(first), None, None
    while True:
        s = g.wait(lambda s: True)
        k = tiles_key(s)
        if k != last_key:
            last_key, still_since = k, None
        elif still_since is None:
            still_since, end_frame = time.time(), s["frame"]
        elif time.time() - still_since > 0.6 and s["frame"] > start_frame + 30:
            return start_frame, end_frame
        time.sleep(0.01)


def median(values):
    v = sorted(x for x in values if x is not None)
    if not v:
        return float("nan")
    n = len(v)
    return v[n // 2] if n % 2 else (v[n // 2 - 1] + v[n // 2]) / 2.0


def start_peer(x, command):
    """gnome-mahjongg in a fresh home with settings in memory, on a session bus started before
    the clock starts (a desktop has one running)."""
    home = tempfile.mkdtemp(prefix="lp-peer-")
    env = dict(os.environ, DISPLAY=x.display, HOME=home, GSETTINGS_BACKEND="memory", XDG_CONFIG_HOME=os.path.join(home, ".config"))
    env.pop("XDG_DATA_HOME", None)
    bus = None
    if shutil.which("dbus-daemon"):
        out = subprocess.run(["dbus-daemon", "--session", "--fork", "--print-address=1", "--print-pid=1"],
                             env=env, capture_output=True, text=True, check=True).stdout.split()
        env["DBUS_SESSION_BUS_ADDRESS"], bus = out[0], int(out[1])
    return Watched(command, env, cwd=home), home, bus


def stop_watched(w):
    if w.poll() is None:
        w.send_signal(signal.SIGTERM)
        try:
            w.wait(15)
        except subprocess.TimeoutExpired:
            w.kill()
            w.wait()


def measure_start(game, rounds, floors, settle=3.0, size=(1920, 1080)):
    layout, count = largest_layout(game)
    contenders = ["game"] + (["peer"] if os.path.exists(PEER) else []) + [name for name, _ in floors]
    print("First paint and memory at %dx%d, %d rounds; order rotates each round: %s" % (size[0], size[1], rounds, ", ".join(contenders)))
    results = {c: {"mapped": [], "painted": [], "rss": [], "rss_game": []} for c in contenders}
    for r in range(rounds):
        order = contenders[r % len(contenders):] + contenders[:r % len(contenders)]
        for who in order:
            x = Xvfb(*size, black=True)
            home, bus = None, None
            try:
                if who == "game":
                    g = Game(game, x, size, {}, watch=True)
                    w = g.proc
                elif who == "peer":
                    w, home, bus = start_peer(x, [PEER])
                else:
                    w = Watched([dict(floors)[who], "--size", "%dx%d" % size], dict(os.environ, DISPLAY=x.display))
                time.sleep(settle)
                rss, hwm = w.memory()
                line = "round %d %-10s mapped %6.0f ms  painted %6.0f ms  RSS %5.0f MiB (peak %5.0f)" % (
                    r + 1, who, w.mapped or float("nan"), w.painted or float("nan"), rss, hwm)
                results[who]["mapped"].append(w.mapped)
                results[who]["painted"].append(w.painted)
                results[who]["rss"].append(rss)
                if who == "game":
                    g.open_layout(int(layout[len("Shape"):]))
                    wait_deal_in(g, count)
                    time.sleep(settle)
                    rss_game, hwm = w.memory()
                    results[who]["rss_game"].append(rss_game)
                    line += "; in a game of %s: RSS %5.0f MiB (peak %5.0f)" % (layout, rss_game, hwm)
                print(line + "   load %s" % open("/proc/loadavg").read().split()[0], flush=True)
            finally:
                if who == "game":
                    g.stop()
                else:
                    stop_watched(w)
                if bus:
                    os.kill(bus, signal.SIGTERM)
                if home:
                    try:
                        shutil.rmtree(home, ignore_errors=True)
                    except OSError:
                        pass  # a socket the peer's services left behind; the folder is in /tmp
                x.close()
    print("medians")
    peer = results.get("peer")
    for who in contenders:
        m = results[who]
        line = "  %-10s mapped %6.0f ms  painted %6.0f ms  RSS %5.0f MiB" % (who, median(m["mapped"]), median(m["painted"]), median(m["rss"]))
        if m["rss_game"]:
            line += "  in a game %5.0f MiB" % median(m["rss_game"])
        print(line)
    if peer:
        game_m = results["game"]
        print("  game / peer: first paint %.2f (goal at most 0.5), memory in a game %.2f (goal at most 1.3), on the menu %.2f"
              % (median(game_m["painted"]) / median(peer["painted"]), median(game_m["rss_game"]) / median(peer["rss"]),
                 median(game_m["rss"]) / median(peer["rss"])))


def cpu_ticks(pid):
    with open("/proc/%d/stat" % pid) as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return int(fields[11]) + int(fields[12])  # utime, stime (fields 14 and 15 of the whole line)


def measure_idle(game, seconds, paused=False):
    """With the clock running the picture changes once a second; paused, nothing changes and
    only the loop's wakes remain, which tells the cost of the redraw from the rest."""
    print("Idle CPU: Shape0 at 1280x800, %s, %d s" % ("paused" if paused else "clock running", seconds))
    x = Xvfb(1280, 800)
    stats = tempfile.mktemp(prefix="lp-idle-", suffix=".csv")
    g = Game(game, x, (1280, 800), {"shape": "Shape0"}, frame_stats=stats)
    try:
        g.open_layout(0)
        g.wait(lambda s: s.get("scene") == "GameScene" and len(s.get("tiles", [])) > 0)
        time.sleep(4.0)  # the deal-in and the dimming pass are over
        if paused:
            g.xdotool("windowfocus", g.window_id())
            g.xdotool("key", "p")
            g.wait(lambda s: s.get("pause"))
            time.sleep(1.0)
        hz = os.sysconf("SC_CLK_TCK")
        t0, c0, x0 = time.time(), cpu_ticks(g.proc.pid), cpu_ticks(x.proc.pid)
        time.sleep(seconds)
        t1, c1, x1 = time.time(), cpu_ticks(g.proc.pid), cpu_ticks(x.proc.pid)
        game_share = (c1 - c0) / hz / (t1 - t0) * 100.0
        x_share = (x1 - x0) / hz / (t1 - t0) * 100.0
        print("  clock shows %s at the end" % g.read()["timer"])
        print("  game process: %d ticks = %.2f %% of one core (goal < 1 %%)" % (c1 - c0, game_share))
        print("  Xvfb:         %d ticks = %.2f %% of one core" % (x1 - x0, x_share))
    finally:
        g.stop()
        x.close()
    rows = read_frames(stats)
    os.remove(stats)
    print("  whole run: %d frames, %d drawn; drawn frames cost p50 %.2f ms update+draw+present"
          % (len(rows), sum(1 for r in rows.values() if r[1] is not None),
             percentile([r[0] + r[1] + (r[2] or 0) for r in rows.values() if r[1] is not None], 50)))


# ---- a feed picture arriving --------------------------------------------------------------

PROMO_FEED_DLL = os.path.join(ROOT, "tools", "PromoFeed", "bin", "Release", "net10.0", "PromoFeed.dll")


def png(width, height, colour_type, bit_depth, rows):
    import struct
    import zlib

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, bit_depth, colour_type, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")


def grey_jpeg(width, height):
    """A baseline JPEG of one grey: every 8x8 block its DC only, two bits a block."""
    out = b"\xff\xd8" + b"\xff\xdb\x00\x43\x00" + b"\x01" * 64
    out += bytes([0xFF, 0xC0, 0x00, 0x0B, 8, height >> 8, height & 255, width >> 8, width & 255, 1, 1, 0x11, 0])
    for table in (0x00, 0x10):
        out += bytes([0xFF, 0xC4, 0x00, 0x14, table, 1] + [0] * 15 + [0])
    out += bytes([0xFF, 0xDA, 0x00, 0x08, 1, 1, 0x00, 0, 0x3F, 0])
    blocks = ((width + 7) // 8) * ((height + 7) // 8)
    return out + bytes((blocks * 2 + 7) // 8) + b"\xff\xd9"


def feed_picture(kind):
    """The large picture of the feed: the sample's own, or a 4096 x 4096 one of three kinds."""
    side = 4096
    if kind == "png":  # one bit a pixel: a few KB
        return png(side, side, 0, 1, bytes(side * (1 + side // 8)))
    if kind == "rgba":  # 64 MB of pixels from about 65 KB
        return png(side, side, 6, 8, bytes(side * (1 + side * 4)))
    if kind == "jpeg":
        return grey_jpeg(side, side)
    return None


def measure_promo(game, kinds, repeat, size=(1280, 800), threads=4, feed_dll=PROMO_FEED_DLL):
    """The frames from the game's start until its promotion panel is up, the feed's large
    picture the sample's (1200 x 800) or a 4096 x 4096 one. The panel is due at the fifth game
    start (the ad counter at 4)."""
    if not os.path.exists(feed_dll):
        sys.exit("no built PromoFeed at %s (dotnet build -c Release tools/PromoFeed)" % feed_dll)
    sample = os.path.join(os.path.dirname(feed_dll), "sample")
    print("A feed picture arriving: %dx%d, LP_NUM_THREADS=%s" % (size[0], size[1], threads or "unset"))
    for kind in kinds:
        folder = tempfile.mkdtemp(prefix="lp-feed-")
        with open(os.path.join(sample, "records.json"), encoding="utf-8") as f:
            records = json.load(f)
        shutil.copy(os.path.join(sample, records["records"][0]["icon"]), folder)
        picture = feed_picture(kind)
        if picture is None:
            shutil.copy(os.path.join(sample, records["records"][0]["image"]), folder)
            described = "the sample's 1200x800 PNG"
        else:
            name = "big." + ("jpg" if kind == "jpeg" else "png")
            with open(os.path.join(folder, name), "wb") as f:
                f.write(picture)
            records["records"][0]["image"] = name
            described = "4096x4096 %s of %d KB" % (kind.upper(), len(picture) // 1024)
        with open(os.path.join(folder, "records.json"), "w", encoding="utf-8") as f:
            json.dump(records, f)
        worst, shown_after = [], []
        for run in range(repeat):
            server = subprocess.Popen(["dotnet", "exec", feed_dll, "--folder", folder, "--port", "0"], stdout=subprocess.PIPE,
                                      stderr=subprocess.DEVNULL, text=True)
            url = None
            for line in server.stdout:
                if line.startswith("Feed: "):
                    url = line[len("Feed: "):].strip()
                    break
            x = Xvfb(*size)
            stats = tempfile.mktemp(prefix="lp-frames-", suffix=".csv")
            urls = tempfile.mktemp(prefix="lp-urls-")
            g = Game(game, x, size, {}, frame_stats=stats, threads=threads, ints={"AdsCounter": 4},
                     extra_env={"LANTERNPAIRS_PROMO_SERVER": url, "LANTERNPAIRS_URL_LOG": urls})
            try:
                g.open_layout(0)
                first = g.wait(lambda s: s.get("scene") == "GameScene")["frame"]
                started = time.time()
                up = g.wait(lambda s: (s.get("promo") or {}).get("shown") is True, timeout=60)["frame"]
                shown_after.append(time.time() - started)
                time.sleep(0.5)
            finally:
                g.stop()
                x.close()
                server.kill()
                server.wait()
            rows = read_frames(stats)
            os.remove(stats)
            # The scene's first two frames build the board behind its cover; the rest up to the
            # panel at rest are the frames a player sees while the feed arrives.
            frames = [rows[f] for f in range(first + 2, up + 1) if f in rows]
            whole = [r[0] + (r[1] or 0) + (r[2] or 0) for r in frames]
            worst.append(max(whole))
            print("  %s, run %d: panel up %.2f s after the scene, frames %d..%d, worst %.1f ms (update %.1f), p99 %.1f ms, p50 %.1f ms, over 100 ms: %d"
                  % (described, run + 1, shown_after[-1], first + 2, up, max(whole), max(r[0] for r in frames), percentile(whole, 99),
                     percentile(whole, 50), sum(1 for v in whole if v >= 100)))
        print("%s: worst frame per run %s ms, median %.1f ms" % (described, ", ".join("%.1f" % w for w in worst), median(worst)))
        shutil.rmtree(folder, ignore_errors=True)


def machine():
    model = "?"
    try:
        with open("/proc/cpuinfo") as f:
            for line in f:
                if line.startswith("model name"):
                    model = line.split(":", 1)[1].strip()
                    break
    except OSError:
        pass
    gl = "?"
    try:
        out = subprocess.run(["glxinfo", "-B"], capture_output=True, text=True).stdout
        gl = next((l.split(":", 1)[1].strip() for l in out.splitlines() if "OpenGL renderer" in l), "?")
    except OSError:
        gl = "(glxinfo not installed; Xvfb renders through Mesa's software GL)"
    print("Machine: %s, nproc %d, %s, GL %s" % (model, os.cpu_count(), platform.platform(), gl))


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("what", nargs="?", choices=["frames", "idle", "start", "promo", "all"], default="all")
    ap.add_argument("--pictures", default="sample,png,jpeg,rgba", help="promo: the feed's large pictures, comma-separated")
    ap.add_argument("--feed", default=PROMO_FEED_DLL, help="promo: the built PromoFeed.dll")
    ap.add_argument("--game", default=DEFAULT_GAME, help="folder of the built game")
    ap.add_argument("--repeat", type=int, default=3, help="runs of the frame-time measurement")
    ap.add_argument("--size", default="1920x1080", help="window and screen size for the frame times")
    ap.add_argument("--keep", help="a folder to keep each run's frame CSV in")
    ap.add_argument("--seconds", type=int, default=15, help="length of the idle stretch")
    ap.add_argument("--threads", type=int, default=4, help="LP_NUM_THREADS for the frame times (llvmpipe's threads; 0 leaves it unset)")
    ap.add_argument("--rounds", type=int, default=5, help="rounds of the start measurement")
    ap.add_argument("--no-judge", action="store_true", help="frames: the game never asks whether the board can still be cleared")
    ap.add_argument("--damage", action="store_true",
                    help="frames: the game describes each drawn frame (LANTERNPAIRS_FRAME_DAMAGE=1); the slow ones are listed with what they redrew")
    ap.add_argument("--floor", action="append", default=[], metavar="NAME=PROGRAM",
                    help="a floor app to start beside the game (bench/FloorApp built or published), repeatable")
    a = ap.parse_args()
    if not os.path.exists(os.path.join(a.game, "LanternPairs")):
        sys.exit("no built game in %s (dotnet build -c Release src/LanternPairs.Desktop)" % a.game)
    for tool in ("Xvfb", "xdotool"):
        if shutil.which(tool) is None:
            sys.exit("%s not found" % tool)
    machine()
    if a.what in ("frames", "all"):
        measure_frames(a.game, a.repeat, a.keep, tuple(int(v) for v in a.size.split("x")), a.threads or None, a.no_judge, a.damage)
    if a.what == "promo":
        measure_promo(a.game, a.pictures.split(","), a.repeat, tuple(int(v) for v in a.size.split("x")) if a.size != "1920x1080" else (1280, 800),
                      a.threads or None, a.feed)
    if a.what == "start":
        if not os.path.exists(BENCH_DLL):
            sys.exit("no built bench tool (dotnet build -c Release bench/LanternPairs.Bench)")
        measure_start(a.game, a.rounds, [tuple(f.split("=", 1)) for f in a.floor])
    if a.what in ("idle", "all"):
        measure_idle(a.game, a.seconds)
        measure_idle(a.game, a.seconds, paused=True)


if __name__ == "__main__":
    main()
