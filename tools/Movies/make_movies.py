#!/usr/bin/env python3
"""Makes the tutorial movies in content/movies from scripted sessions of the app itself.

Each movie is a script of the app's --script language (written out below, with drags and typing spread over
frames), run at 960 x 600 on a private Xvfb display with --capture-frames, so every frame (60 a second on the
scripted session's fixed clock, the pointer drawn in) is written as a PNG; ffmpeg then encodes every second
frame as H.264 (30 frames a second, .mp4, no sound). A movie longer than 20 s or larger than 3 MB is an error.

    dotnet build src/Atlas.App && python3 tools/Movies/make_movies.py [--only search] [--keep]

Needs Xvfb, ffmpeg and ffprobe (apt-get install -y xvfb ffmpeg). Runs from any folder of the checkout.
"""
import argparse
import json
import os
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
APP = os.path.join(ROOT, "src", "Atlas.App", "bin", "Debug", "net10.0", "Jingluo.dll")
OUT = os.path.join(ROOT, "content", "movies")
WIDTH, HEIGHT = 960, 600
MAX_SECONDS, MAX_BYTES = 20.0, 3 * 1024 * 1024


class Script:
    """Script lines by frame, with the helpers a tutorial needs (frames count at 60 a second)."""

    def __init__(self):
        self.lines = []
        self.end = 0

    def at(self, frame, action):
        self.lines.append((frame, action))
        self.end = max(self.end, frame)
        return self

    def move(self, frame, x, y):
        return self.at(frame, f"move {x:.0f} {y:.0f}")

    def glide(self, start, frames, a, b):
        """The pointer moves from a to b (eased) without a button."""
        for i in range(frames + 1):
            t = i / frames
            t = t * t * (3 - 2 * t)
            self.move(start + i, a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t)
        return start + frames

    def drag(self, start, frames, a, b, button=0):
        self.move(start, *a)
        self.at(start + 1, f"press {button}")
        end = self.glide(start + 2, frames, a, b)
        self.at(end + 1, f"release {button}")
        return end + 1

    def wheel(self, start, notches, every=6):
        step = 1 if notches > 0 else -1
        for i in range(abs(notches)):
            self.at(start + i * every, f"wheel {step}")
        return start + abs(notches) * every

    def type_slowly(self, start, text, every=5):
        for i, ch in enumerate(text):
            # The script's spelling of a space (spaces around arguments are not kept).
            self.at(start + i * every, "type " + ("\\s" if ch == " " else ch))
        return start + len(text) * every

    def text(self):
        return "\n".join(f"{f} {a}" for f, a in sorted(self.lines, key=lambda l: l[0])) + "\n"


def orbit_and_zoom():
    s = Script()
    mid = (480, 300)
    f = s.glide(20, 30, (700, 120), mid)
    f = s.drag(f + 10, 100, mid, (760, 300))          # orbit to the right: the body turns
    f = s.drag(f + 30, 110, (760, 300), (300, 340))   # and back past the front, a little from above
    f = s.glide(f + 20, 30, (300, 340), (480, 470))   # to the head
    f = s.wheel(f + 10, 10, every=7)                  # the wheel zooms toward the pointer
    f = s.drag(f + 40, 90, (480, 300), (640, 300))    # orbit round the head, zoomed in
    f = s.wheel(f + 30, -10, every=6)                 # and out again
    f = s.glide(f + 20, 40, (480, 300), (370, 18))
    s.at(f + 15, "clicktext Reset view")
    s.at(f + 120, "quit")
    return s


def tap_read_edit():
    s = Script()
    s.glide(20, 40, (700, 120), (480, 300))
    s.at(70, "tappart ST 36 Zusanli")                 # a tap on a point selects it and flies there
    f = s.glide(190, 40, (470, 150), (800, 300))      # its text in the information panel
    f = s.wheel(f + 20, -6, every=12)                 # reading on
    f = s.wheel(f + 30, 6, every=8)
    s.at(f + 30, "clicktext Edit")
    f = s.type_slowly(f + 60, " Good after a long walk.", every=4)
    s.at(f + 40, "clicktext Save")
    s.at(f + 130, "clicktext Ok")
    s.at(f + 230, "quit")
    return s


def search():
    s = Script()
    s.glide(20, 40, (600, 300), (200, 582))
    s.at(70, "clicktext search points and texts...")
    f = s.type_slowly(90, "zusanli", every=8)
    f = s.glide(f + 40, 40, (200, 582), (120, 500))
    s.at(f + 40, "clicktext ST 36 Zusanli")           # a result row: the view flies to the point
    s.at(f + 330, "quit")
    return s


MOVIES = {"orbit-and-zoom": orbit_and_zoom, "tap-read-edit": tap_read_edit, "search": search}


def run(cmd, **kw):
    return subprocess.run(cmd, check=True, **kw)


def start_xvfb():
    r, w = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-noreset", "-screen", "0", "1600x1000x24", "-nolisten", "tcp"],
                            pass_fds=(w,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(w)
    number = b""
    while not number.endswith(b"\n"):
        chunk = os.read(r, 16)
        if not chunk:
            break
        number += chunk
    os.close(r)
    if not number.strip():
        xvfb.kill()
        sys.exit("Xvfb did not start")
    return xvfb, ":" + number.decode().strip()


def make(name, script, display, keep):
    work = tempfile.mkdtemp(prefix=f"jingluo-movie-{name}-")
    try:
        data, frames = os.path.join(work, "data"), os.path.join(work, "frames")
        # A copy of the build, so building again meanwhile cannot change the program under a running session.
        app = os.path.join(work, "app", os.path.basename(APP))
        shutil.copytree(os.path.dirname(APP), os.path.dirname(app), ignore=shutil.ignore_patterns("movies"))
        env = dict(os.environ, DISPLAY=display)
        env.pop("WAYLAND_DISPLAY", None)

        def session(*args):
            """One run of the copied app at the movie's size on the movie's data folder."""
            run(["dotnet", app, "--size", f"{WIDTH}x{HEIGHT}", "--data", data, *args], env=env, stdout=subprocess.DEVNULL)

        # A first opening first, so the movie shows a later one: no first-time notices, no movie offer.
        session("--frames", "3")
        prefs_file = os.path.join(data, "prefs.json")
        prefs = json.load(open(prefs_file, encoding="utf-8-sig")) if os.path.exists(prefs_file) else {}
        prefs.setdefault("strings", {})["neverShowPopupMoviesAgain"] = "true"
        json.dump(prefs, open(prefs_file, "w", encoding="utf-8"), indent=2)
        script_file = os.path.join(work, "script.txt")
        with open(script_file, "w") as f:
            f.write(script.text())
        print(f"{name}: {script.end} frames of the app", flush=True)
        session("--script", script_file, "--capture-frames", frames)
        out = os.path.join(OUT, name + ".mp4")
        os.makedirs(OUT, exist_ok=True)
        for crf in (24, 28, 32, 36):
            run(["ffmpeg", "-hide_banner", "-loglevel", "error", "-nostdin", "-y", "-framerate", "60",
                 "-i", os.path.join(frames, "frame-%05d.png"), "-vf", "fps=30", "-c:v", "libx264", "-preset", "slow",
                 "-crf", str(crf), "-pix_fmt", "yuv420p", "-movflags", "+faststart", "-an", out])
            if os.path.getsize(out) <= MAX_BYTES:
                break
        seconds = float(subprocess.run(["ffprobe", "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", out],
                                       check=True, capture_output=True, text=True).stdout.strip())
        size = os.path.getsize(out)
        print(f"{name}: {out} {seconds:.1f} s, {size / 1024:.0f} KB", flush=True)
        if seconds > MAX_SECONDS or size > MAX_BYTES:
            sys.exit(f"{name}: longer than {MAX_SECONDS:.0f} s or larger than {MAX_BYTES // 1024 // 1024} MB")
    finally:
        if keep:
            print(f"{name}: frames kept in {work}")
        else:
            shutil.rmtree(work, ignore_errors=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--only", choices=sorted(MOVIES), action="append", help="make only this movie (may repeat)")
    parser.add_argument("--keep", action="store_true", help="keep the captured frames and the session's data folder")
    parser.add_argument("--display", help="use this X display instead of a private Xvfb")
    args = parser.parse_args()
    for tool in ("ffmpeg", "ffprobe", "dotnet") + (() if args.display else ("Xvfb",)):
        if shutil.which(tool) is None:
            sys.exit(f"{tool} not found (apt-get install -y xvfb ffmpeg)")
    if not os.path.exists(APP):
        sys.exit(f"{APP} not found: dotnet build src/Atlas.App first")
    xvfb, display = (None, args.display) if args.display else start_xvfb()
    try:
        for name in args.only or MOVIES:
            make(name, MOVIES[name](), display, args.keep)
    finally:
        if xvfb:
            xvfb.kill()
            xvfb.wait()


if __name__ == "__main__":
    main()
