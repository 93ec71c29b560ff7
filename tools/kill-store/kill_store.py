#!/usr/bin/env python3
"""Kills headless runs at random moments while they play Forest 1 to its win and store the result, then
lets the game open each store again: a store it has to move aside is damaged, and stars stored without
the progress and the coins are half a win. Build first (dotnet build Gravewood.slnx).

usage: tools/kill-store/kill_store.py RUNS SEED [LATEST_KILL_SECONDS]
"""
import glob, os, random, shutil, sqlite3, subprocess, sys, tempfile, time

root = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
dll = os.path.join(root, "src", "Gravewood.Desktop", "bin", "Debug", "net10.0", "Gravewood.Desktop.dll")
runs, seed = int(sys.argv[1]), int(sys.argv[2])
latest = float(sys.argv[3]) if len(sys.argv) > 3 else 1.8
rng = random.Random(seed)
work = tempfile.mkdtemp(prefix="gw-kill-")
stats = {"kills": 0, "finished": 0, "won": 0, "damaged": 0, "half": 0}
for i in range(runs):
    db = os.path.join(work, f"p{i}.db")
    p = subprocess.Popen(["dotnet", dll, "--headless", "--prefs", db, "--scene", "2", "--level", "0",
                          "--set", "tutorialCompletePref=1", "--set-int", "totalSavedCoins=100",
                          "--script", os.path.join(root, "content", "solutions", "forest-01.script"),
                          "--report", os.path.join(work, f"r{i}.json")],
                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, cwd=root)
    time.sleep(rng.uniform(0.1, latest))
    if p.poll() is None:
        p.kill()
        stats["kills"] += 1
    else:
        stats["finished"] += 1
    p.wait()
    if not os.path.exists(db):
        continue
    check = subprocess.run(["dotnet", dll, "--headless", "--prefs", db, "--seconds", "0.05"],
                           capture_output=True, text=True, cwd=root)
    if glob.glob(db + ".bad-*") or "unusable" in check.stderr:
        stats["damaged"] += 1
        print("damaged:", db, check.stderr[:300], flush=True)
        continue
    rows = dict(sqlite3.connect(db).execute("SELECT key, value FROM preferences").fetchall())
    if "00,0" in rows:
        stats["won"] += 1
        if rows.get("lastLevelSaved") is None or rows.get("totalSavedCoins", 100) <= 100:
            stats["half"] += 1
            print("half a win:", db, rows, flush=True)
shutil.rmtree(work, ignore_errors=True)
print(f"seed {seed}: {stats}")
sys.exit(1 if stats["damaged"] or stats["half"] else 0)
