#!/usr/bin/env python3
"""Frame time of the game against the bare raylib floor, measured in alternated pairs under Xvfb.

Machines here are shared and noisy, so absolute times mean little: each pair runs the render baseline
and the game one after the other in the same minute, and the ratio of their median frame times is what
counts. Prints one line per pair and, per case, the median ratio over the pairs and the game's own
figures (p99, the longest settled frame, draw calls, triangles, the frame's split).

    bench/render-ratio.py [--pairs 3] [--seconds 12] [--cases fight720,fight1080,practice720]
                          [--program PATH] [--baseline-source DIR] [--extra ARG ...]

A fight case starts from a data folder whose player has ink (a fresh player sent to a fight has none, and
the bot would spend the run in practice earning some), so it measures the fight itself.
The program defaults to a fresh Release build of src/Ringline; the baseline is copied from
../shared/tools/render-baseline (or --baseline-source) into a temporary folder and built there.
"""
import argparse
import json
import os
import shutil
import statistics
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CASES = {
    # name: (scene, width, height, autoplay)
    "fight720": (1, 1280, 720, True),
    "fight1080": (1, 1920, 1080, True),
    "practice720": (0, 1280, 720, False),
    "practice1080": (0, 1920, 1080, False),
}


def find_baseline_source(given):
    if given:
        return given
    here = ROOT
    for _ in range(4):
        candidate = os.path.join(os.path.dirname(here), "shared", "tools", "render-baseline")
        if os.path.isdir(candidate):
            return candidate
        here = os.path.dirname(here)
    sys.exit("render-ratio: cannot find shared/tools/render-baseline; pass --baseline-source DIR")


def build_baseline(source, work):
    folder = os.path.join(work, "render-baseline")
    shutil.copytree(source, folder, ignore=shutil.ignore_patterns("bin", "obj"))
    subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "-nologo"], cwd=folder, check=True,
                   stdout=subprocess.DEVNULL)
    return os.path.join(folder, "bin", "Release", "net10.0", "render-baseline")


def build_program():
    subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "-nologo", os.path.join(ROOT, "src", "Ringline")],
                   check=True, stdout=subprocess.DEVNULL)
    return os.path.join(ROOT, "src", "Ringline", "bin", "Release", "net10.0", "ringline")


def last_json(text):
    for line in reversed(text.splitlines()):
        line = line.strip()
        if line.startswith("{"):
            return json.loads(line)
    raise RuntimeError("no JSON line in:\n" + text)


def under_xvfb(width, height, command):
    screen = f"-screen 0 {width}x{height}x24"
    done = subprocess.run(["xvfb-run", "-a", "-s", screen] + command, capture_output=True, text=True, timeout=600)
    if done.returncode != 0:
        raise RuntimeError(f"{command[0]} exited {done.returncode}: {done.stderr[-2000:]}")
    return last_json(done.stdout)


def run_baseline(path, width, height):
    return under_xvfb(width, height, [path, "--width", str(width), "--height", str(height), "--frames", "600"])


def stock_data(path, work):
    """A data folder whose player has ink: a fresh player sent to a fight has none, and the bot then spends
    nearly all of a short run back in practice earning some. A few seconds of the bot's practice, headless,
    fill it; each fight run starts from a copy."""
    folder = os.path.join(work, "stocked")
    os.makedirs(folder)
    subprocess.run([path, "--headless", "--autoplay", "--scene", "0", "--quit-after", "8", "--seed", "1",
                    "--data-dir", folder], check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    return folder


def run_program(path, case, seconds, work, extra, stocked):
    scene, width, height, autoplay = CASES[case]
    data = tempfile.mkdtemp(prefix="data-", dir=work)
    if scene != 0:
        for name in os.listdir(stocked):
            if name.endswith((".db", ".db-wal", ".db-shm")):
                shutil.copy(os.path.join(stocked, name), data)
    command = [path, "--data-dir", data, "--scene", str(scene), "--window", f"{width}x{height}",
               "--quit-after", str(seconds), "--bench", "--seed", "1"] + (["--autoplay"] if autoplay else []) + extra
    result = under_xvfb(width, height, command)
    if result.get("scene_loads", 1) != 1:
        print(f"render-ratio: warning: {case} ran {result['scene_loads']} scenes, not one", file=sys.stderr)
    return result


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--pairs", type=int, default=3)
    parser.add_argument("--seconds", type=float, default=12)
    parser.add_argument("--cases", default="fight720,fight1080,practice720")
    parser.add_argument("--program")
    parser.add_argument("--baseline-source")
    parser.add_argument("--extra", nargs="*", default=[], help="more options for the program")
    args = parser.parse_args()
    cases = [c for c in args.cases.split(",") if c]
    for case in cases:
        if case not in CASES:
            sys.exit(f"render-ratio: unknown case {case} (known: {', '.join(CASES)})")

    work = tempfile.mkdtemp(prefix="render-ratio-")
    try:
        baseline = build_baseline(find_baseline_source(args.baseline_source), work)
        program = args.program or build_program()
        stocked = stock_data(program, work)
        summary = []
        for case in cases:
            _, width, height, _ = CASES[case]
            ratios, runs = [], []
            for pair in range(args.pairs):
                # Alternate which one goes first, so a trend in the machine's load falls on both alike.
                if pair % 2 == 0:
                    base = run_baseline(baseline, width, height)
                    game = run_program(program, case, args.seconds, work, args.extra, stocked)
                else:
                    game = run_program(program, case, args.seconds, work, args.extra, stocked)
                    base = run_baseline(baseline, width, height)
                ratio = game["median_ms"] / base["median_ms"]
                ratios.append(ratio)
                runs.append(game)
                print(f"{case} pair {pair + 1}: game {game['median_ms']:.2f} ms (p99 {game['p99_ms']:.2f}, settled max "
                      f"{game.get('settled_max_ms', 0):.2f}), baseline {base['median_ms']:.2f} ms, ratio {ratio:.2f}",
                      flush=True)
            game = runs[len(runs) // 2]
            line = (f"{case}: median ratio {statistics.median(ratios):.2f} over {len(ratios)} pairs "
                    f"(ratios {', '.join(f'{r:.2f}' for r in ratios)}); game draw calls {game.get('draw_calls_per_frame', 0):.0f}, "
                    f"triangles {game.get('triangles_per_frame', 0):.0f}, tick {game.get('tick_median_ms', 0):.2f} ms, "
                    f"submit {game.get('submit_median_ms', 0):.2f} ms, present {game.get('present_median_ms', 0):.2f} ms, "
                    f"settled frames over 2.5x median {game.get('settled_frames_over_2_5x_median', 0)}, "
                    f"first frame {game.get('first_frame_ms', 0):.0f} ms")
            summary.append(line)
        print()
        for line in summary:
            print(line)
    finally:
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
