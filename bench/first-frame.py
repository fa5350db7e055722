#!/usr/bin/env python3
"""How long the program takes from its process start to its first frame in a window, run after run.

Each run is `PROGRAM --window WxH --quit-after 3 --bench --mute --scene N --data-dir D` under Xvfb; the
figure is the bench report's `first_frame_ms`. Cases:

  warm    the same data folder every run, after one run that is not counted
  first   a new, empty data folder every run (a first launch)
  cold    as `first`, and the program's own folder (for the published program: its .NET runtime too) is
          dropped from the OS file cache before each run
  new     as `cold`, with an empty Mesa shader cache too: the first launch on a machine, when software GL
          compiles every shader it meets

Prints each run, the machine's load before and after, then per program, case and scene the median, lowest and
highest; with --steps, the start-up steps of the median run (the log's "start-up steps" line, written with --verbose).

    bench/first-frame.py [--program PATH ...] [--runs 5] [--scenes 0,1] [--cases warm,first,cold,new] [--steps]

The program defaults to a fresh Release build of src/Ringline (its code compiled ahead for this machine, as the
project does for Release); several --program options are run in turn, run by run, so builds are compared in the
same minutes on a busy machine. For the published program:
    dotnet publish src/Ringline -p:PublishProfile=linux-x64
    bench/first-frame.py --program src/Ringline/bin/publish/linux-x64/ringline
"""
import argparse
import json
import os
import statistics
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
XVFB = ["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24"]


def build_program():
    subprocess.run(["nice", "-n", "15", "dotnet", "build", "-c", "Release", "-v", "q", "-nologo",
                    os.path.join(ROOT, "src", "Ringline")], check=True, stdout=subprocess.DEVNULL)
    return os.path.join(ROOT, "src", "Ringline", "bin", "Release", "net10.0", "ringline")


def drop_from_file_cache(folders):
    """Asks the kernel to forget the cached pages of every file under the folders (no privileges needed)."""
    for folder in folders:
        for here, _, files in os.walk(folder):
            for name in files:
                path = os.path.join(here, name)
                try:
                    fd = os.open(path, os.O_RDONLY)
                except OSError:
                    continue
                try:
                    os.fdatasync(fd)
                    os.posix_fadvise(fd, 0, 0, os.POSIX_FADV_DONTNEED)
                except OSError:
                    pass
                finally:
                    os.close(fd)


def program_folder(program):
    # Only the program's own files: the shared .NET install and the system's GL libraries serve other programs
    # on the machine too, and dropping them would slow those.
    return os.path.dirname(os.path.abspath(program))


def run_once(program, scene, data_dir, shader_cache, width, height, verbose):
    env = dict(os.environ)
    if shader_cache:
        env["MESA_SHADER_CACHE_DIR"] = shader_cache
    args = XVFB + [program, "--window", f"{width}x{height}", "--quit-after", "3", "--bench", "--mute",
                   "--scene", str(scene), "--data-dir", data_dir]
    if verbose:
        args.append("--verbose")
    done = subprocess.run(args, capture_output=True, text=True, env=env)
    report = None
    for line in reversed(done.stdout.splitlines()):
        if line.startswith("{"):
            report = json.loads(line)
            break
    if done.returncode != 0 or report is None or report.get("first_frame_ms") is None:
        sys.exit(f"first-frame: the run failed (exit {done.returncode}):\n{done.stderr[-2000:]}")
    steps = ""
    log = os.path.join(data_dir, "ringline.log")
    if verbose and os.path.exists(log):
        with open(log, encoding="utf-8") as f:
            for line in f:
                if "start-up steps" in line:
                    steps = line.split(": ", 1)[-1].strip()
    return report["first_frame_ms"], steps


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--program", action="append",
                        help="the program to run; give it more than once to compare builds, run by run in turn")
    parser.add_argument("--runs", type=int, default=5)
    parser.add_argument("--scenes", default="0,1")
    parser.add_argument("--cases", default="warm,first,cold,new")
    parser.add_argument("--window", default="1280x720")
    parser.add_argument("--steps", action="store_true", help="run with --verbose and print the median run's start-up steps")
    options = parser.parse_args()
    programs = [os.path.abspath(p) for p in options.program] if options.program else [build_program()]
    width, height = (int(v) for v in options.window.split("x"))
    scenes = [int(s) for s in options.scenes.split(",")]
    cases = options.cases.split(",")
    results = {}
    load_before = os.getloadavg()
    with tempfile.TemporaryDirectory(prefix="first-frame-") as work:
        for case in cases:
            for scene in scenes:
                warm_dirs = {}
                if case == "warm":
                    for n, program in enumerate(programs):
                        warm_dirs[n] = os.path.join(work, f"warm-{scene}-{n}")
                        run_once(program, scene, warm_dirs[n], None, width, height, options.steps)
                for run in range(options.runs):
                    # Each run takes the builds in turn, the first one first on even runs, last on odd ones.
                    order = list(range(len(programs)))
                    if run % 2 == 1:
                        order.reverse()
                    for n in order:
                        program = programs[n]
                        shader_cache = None
                        if case == "warm":
                            data_dir = warm_dirs[n]
                        else:
                            data_dir = tempfile.mkdtemp(prefix=f"{case}-{scene}-{run}-{n}-", dir=work)
                        if case == "new":
                            shader_cache = tempfile.mkdtemp(prefix="mesa-", dir=work)
                        if case in ("cold", "new"):
                            drop_from_file_cache([program_folder(program)])
                        ms, steps = run_once(program, scene, data_dir, shader_cache, width, height, options.steps)
                        results.setdefault((n, case, scene), []).append((ms, steps))
                        label = f" [{n + 1}]" if len(programs) > 1 else ""
                        print(f"{case} scene {scene} run {run + 1}{label}: {ms:.0f} ms", flush=True)
    print()
    # The machine's load over the runs: a busy machine slows every figure, so figures are compared in the same minutes.
    load_after = os.getloadavg()
    print(f"load (1 min) {load_before[0]:.1f} before, {load_after[0]:.1f} after")
    for n, program in enumerate(programs):
        print(f"[{n + 1}] {program}" if len(programs) > 1 else program)
        for case in cases:
            for scene in scenes:
                figures = results[(n, case, scene)]
                values = sorted(ms for ms, _ in figures)
                median = statistics.median(values)
                print(f"  {case:5} scene {scene}: median {median:.0f} ms (lowest {values[0]:.0f}, highest {values[-1]:.0f}; "
                      f"{', '.join(f'{v:.0f}' for v, _ in figures)})")
                if options.steps:
                    middle = sorted(figures, key=lambda f: f[0])[len(figures) // 2]
                    print(f"        steps of the median run: {middle[1]}")


if __name__ == "__main__":
    main()
