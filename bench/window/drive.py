#!/usr/bin/env python3
"""Drives the published app under an X server the way a user does, for the idle and frame figures.

usage: drive.py APP.dll idle|frame|stroke [positions.json]

The window is expected at (320, 180) on a 1920x1080 screen (raylib centres it there). The
positions file holds the window-pixel centres of the first-run prompt's "No", the tutorial's
close button, the 2048 size button and the brush mode button, as the app's --ui-dump gives them.
idle:   answers the first run, picks 2048, picks brush mode (its hint stops pulsing), then reads
        the app's CPU time from /proc over three 5 s windows and prints cores used.
frame:  the same with --no-frame-cap; prints the app's own log line of the last second's frame period.
stroke: as frame, with the left button held and the pointer sweeping over the model meanwhile.
"""
import ctypes, json, os, re, subprocess, sys, tempfile, time

x = ctypes.CDLL("libX11.so.6"); xtst = ctypes.CDLL("libXtst.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
display = ctypes.c_void_p(x.XOpenDisplay(None))
OX, OY = 320, 180
DEFAULT = {"PopUpBG/Panel/NegativeButton": [544, 430], "TutorialPlacement/Panel/CloseTutorialButton": [640, 497],
           "ResolutionChooser/Panel/Size2048Button": [640, 328], "ModeBar/BrushModeButton": [578, 674]}

def move(px, py): xtst.XTestFakeMotionEvent(display, -1, OX + int(px), OY + int(py), 0); x.XFlush(display)
def button(down): xtst.XTestFakeButtonEvent(display, 1, 1 if down else 0, 0); x.XFlush(display)
def tap(px, py): move(px, py); time.sleep(0.08); button(True); time.sleep(0.05); button(False); time.sleep(0.1)

dll, mode = sys.argv[1], sys.argv[2]
pos = json.load(open(sys.argv[3])) if len(sys.argv) > 3 else DEFAULT
work = tempfile.mkdtemp(prefix="tintsmith-drive-")
quit_after = 30 if mode == "idle" else 16
args = ["dotnet", dll, "--windowed", "--data-dir", work + "/data", "--quit-after", str(quit_after)]
if mode != "idle": args.append("--no-frame-cap")
app = subprocess.Popen(args, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
start = time.time()
time.sleep(3)
for name in DEFAULT:
    tap(*pos[name]); time.sleep(3.0 if "Size" in name else 1.2)

def cpu_ticks():
    fields = open(f"/proc/{app.pid}/stat").read().split(")")[1].split()
    return int(fields[11]) + int(fields[12])

if mode == "idle":
    time.sleep(4)
    cores = []
    for _ in range(3):
        c0 = cpu_ticks(); time.sleep(5); cores.append((cpu_ticks() - c0) / 500)
    status = [l for l in open(f"/proc/{app.pid}/status").read().splitlines() if l.startswith(("VmRSS", "VmHWM"))]
    print("idle cores per 5 s:", cores, status)
    app.terminate()
elif mode == "stroke":
    # Along the framed rifle's handguard and receiver.
    move(520, 290); time.sleep(0.1); button(True)
    k = 0
    while time.time() - start < quit_after + 3 and app.poll() is None:
        f = (k % 40) / 40.0
        move(520 + 240 * (f if (k // 40) % 2 == 0 else 1 - f), 290 + 8 * ((k // 40) % 3)); k += 1; time.sleep(0.01)
    button(False)
app.wait()
if mode != "idle":
    log = open(work + "/data/tintsmith.log").read()
    print(mode, re.findall(r"frame period over the last second: .*", log))
