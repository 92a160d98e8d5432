#!/usr/bin/env python3
"""Builds OneGun's player packages: self-contained and trimmed, one archive per platform.

Linux is compiled to native code ahead of time (native AOT: one program file, no JIT; it starts in a
quarter of the time and its first round never stops to compile). Windows and macOS are ReadyToRun
(precompiled, with the runtime beside them): native AOT cannot be built for another operating system
than the one building, and this one is Linux.

    python3 tools/package.py                 # all four: linux-x64 win-x64 osx-arm64 osx-x64
    python3 tools/package.py linux-x64       # only some
    python3 tools/package.py --check FILE... # only check archives already built

Archives land in artifacts/ (git-ignored): OneGun-<version>-linux-x64.tar.gz and
OneGun-<version>-<rid>.zip for the others. Each is checked after it is built (the program, the
native drawing library for its platform, the shaders, the icon, the README and the licence), and
its listing and size are printed. Needs the .NET SDK and python3; nothing else.
"""
import argparse
import gzip
import io
import os
import plistlib
import re
import shutil
import stat
import struct
import subprocess
import sys
import tarfile
import zipfile
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
TEMPLATES = ROOT / "tools" / "package"
APP = ROOT / "src" / "OneGun"
RIDS = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"]
SHADERS = sorted(p.name for p in (APP / "shaders").iterdir() if p.suffix in (".vs", ".fs"))
LINUX_ICON_SIZES = [64, 128, 256]

# What each platform's archive must hold besides the shaders: the program, the native raylib and
# the CPU both are built for (ELF e_machine, PE machine, Mach-O cputype).
PLATFORMS = {
    "linux-x64": dict(program="OneGun", native="libraylib.so", kind="elf", cpu=62),
    "win-x64": dict(program="OneGun.exe", native="raylib.dll", kind="pe", cpu=0x8664),
    "osx-arm64": dict(program="OneGun", native="libraylib.dylib", kind="macho", cpu=0x0100000C),
    "osx-x64": dict(program="OneGun", native="libraylib.dylib", kind="macho", cpu=0x01000007),
}


def version():
    text = (ROOT / "Directory.Build.props").read_text(encoding="utf-8")
    m = re.search(r"<Version>([^<]+)</Version>", text)
    if not m:
        sys.exit("package: no <Version> in Directory.Build.props")
    return m.group(1).strip()


def run(*cmd, **kw):
    print("+", " ".join(str(c) for c in cmd), flush=True)
    subprocess.run([str(c) for c in cmd], check=True, cwd=ROOT, **kw)


def source_date():
    """Archive timestamps: the last commit's time, so the same sources give the same archives."""
    if "SOURCE_DATE_EPOCH" in os.environ:
        return int(os.environ["SOURCE_DATE_EPOCH"])
    try:
        out = subprocess.run(["git", "log", "-1", "--format=%ct"], cwd=ROOT, capture_output=True, text=True, check=True)
        return int(out.stdout.strip())
    except (subprocess.CalledProcessError, ValueError, FileNotFoundError):
        return 315532800  # 1980-01-01, the earliest a zip can say


def player_readme():
    """The README's player part (between its player markers), as the package's README.txt."""
    text = (ROOT / "README.md").read_text(encoding="utf-8")
    m = re.search(r"<!-- player:start -->\n(.*?)<!-- player:end -->", text, re.S)
    if not m:
        sys.exit("package: README.md has no player part (<!-- player:start --> ... <!-- player:end -->)")
    return "OneGun " + version() + "\n\n" + m.group(1).strip() + "\n"


def licence_text():
    """The game's terms and the libraries' licences, those of Jitter2 and .NET taken from their packages."""
    out = subprocess.run(["dotnet", "nuget", "locals", "global-packages", "--list"], cwd=ROOT,
                         capture_output=True, text=True, check=True).stdout
    packages = Path(out.split(":", 1)[1].strip())
    parts = [(TEMPLATES / "LICENSE.txt").read_text(encoding="utf-8")]

    def newest(pattern):
        found = sorted(packages.glob(pattern), key=lambda p: [int(x) if x.isdigit() else x for x in re.split(r"[.-]", p.parent.name)])
        if not found:
            sys.exit(f"package: no {pattern} under {packages} (restore first)")
        return found[-1]

    for title, pattern in [("Jitter2", "jitter2/*/LICENSE"),
                           (".NET runtime", "microsoft.netcore.app.runtime.linux-x64/*/LICENSE.TXT"),
                           (".NET runtime: third-party notices", "microsoft.netcore.app.runtime.linux-x64/*/THIRD-PARTY-NOTICES.TXT")]:
        parts.append("-" * 96 + f"\n{title}\n\n" + newest(pattern).read_text(encoding="utf-8", errors="replace").strip() + "\n")
    return "\n".join(parts)


def export_icons(out):
    """The icons come from the game's own drawing code: build it once, ask it to write them."""
    icons = out / "icons"
    shutil.rmtree(icons, ignore_errors=True)
    run("dotnet", "build", APP, "-c", "Release", "--nologo", "-v", "q")
    run("dotnet", APP / "bin" / "Release" / "net10.0" / "OneGun.dll", "--export-icons", icons)
    return icons


# How each platform is compiled ahead (see the top of this file).
NATIVE_AOT = {"linux-x64"}


def publish(rid, out, icons):
    target = out / "publish" / rid
    shutil.rmtree(target, ignore_errors=True)
    ahead = ["-p:PublishAot=true", "-p:PublishReadyToRun=false"] if rid in NATIVE_AOT else ["-p:PublishReadyToRun=true"]
    run("dotnet", "publish", APP, "-c", "Release", "-r", rid, "--self-contained", "true",
        "-p:PublishTrimmed=true", *ahead, "-p:DebugType=none", "-p:DebugSymbols=false",
        f"-p:GameIconFile={icons / 'onegun.ico'}", "-o", target, "--nologo", "-v", "q")
    return target


def stage(rid, published, icons, ver, out):
    """Lays the package out in a folder, as the player will unpack it."""
    name = f"OneGun-{ver}-{rid}"
    root = out / "stage" / name
    shutil.rmtree(root, ignore_errors=True)
    root.mkdir(parents=True)
    (root / "README.txt").write_text(player_readme(), encoding="utf-8")
    (root / "LICENSE.txt").write_text(licence_text(), encoding="utf-8")
    if rid.startswith("osx"):
        contents = root / "OneGun.app" / "Contents"
        shutil.copytree(published, contents / "MacOS")
        (contents / "Resources").mkdir()
        shutil.copy(icons / "onegun.icns", contents / "Resources" / "OneGun.icns")
        plist = (TEMPLATES / "Info.plist").read_text(encoding="utf-8").replace("@VERSION@", ver)
        (contents / "Info.plist").write_text(plist, encoding="utf-8")
        (contents / "PkgInfo").write_text("APPL????", encoding="ascii")
    else:
        shutil.copytree(published, root, dirs_exist_ok=True)
    if rid.startswith("linux"):
        (root / "icons").mkdir()
        for s in LINUX_ICON_SIZES:
            shutil.copy(icons / f"onegun-{s}.png", root / "icons")
        shutil.copy(icons / "onegun.svg", root / "icons")
        shutil.copy(TEMPLATES / "onegun.desktop", root)
        shutil.copy(TEMPLATES / "install.sh", root)
    return root


def mode_of(path):
    """Programs and scripts executable, everything else read-only for others."""
    if path.is_dir():
        return 0o755
    return 0o755 if os.access(path, os.X_OK) or path.suffix in (".sh", ".so", ".dylib") else 0o644


def archive(root, rid, out):
    when = source_date()
    # One archive per platform in the folder: an older version's goes.
    for old in list(out.glob(f"OneGun-*-{rid}.tar.gz")) + list(out.glob(f"OneGun-*-{rid}.zip")):
        old.unlink()
    files = sorted(root.rglob("*"))
    if rid.startswith("linux"):
        target = out / f"{root.name}.tar.gz"
        with open(target, "wb") as raw, gzip.GzipFile(filename="", mode="wb", fileobj=raw, mtime=when, compresslevel=9) as gz, \
                tarfile.open(fileobj=gz, mode="w", format=tarfile.PAX_FORMAT) as tar:
            for p in [root] + files:
                info = tar.gettarinfo(p, arcname=str(Path(root.name) / p.relative_to(root)) if p != root else root.name)
                info.uid = info.gid = 0
                info.uname = info.gname = ""
                info.mtime = when
                info.mode = mode_of(p)
                if p.is_file():
                    with open(p, "rb") as f:
                        tar.addfile(info, f)
                else:
                    tar.addfile(info)
    else:
        target = out / f"{root.name}.zip"
        stamp = tuple(__import__("time").gmtime(max(when, 315532800))[:6])
        with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
            for p in [root] + files:
                arc = str(Path(root.name) / p.relative_to(root)) if p != root else root.name
                info = zipfile.ZipInfo(arc + ("/" if p.is_dir() else ""), date_time=stamp)
                info.create_system = 3  # Unix: keep the modes, so the Mac finds its program executable
                kind = stat.S_IFDIR if p.is_dir() else stat.S_IFREG
                info.external_attr = ((kind | mode_of(p)) << 16) | (0x10 if p.is_dir() else 0)
                info.compress_type = zipfile.ZIP_DEFLATED
                z.writestr(info, b"" if p.is_dir() else p.read_bytes())
    return target


# ----- checks -----

def read_members(path):
    """{name: (mode, read())} of an archive's files, names without the top folder."""
    members = {}
    if path.name.endswith(".tar.gz"):
        with tarfile.open(path) as tar:
            for m in tar.getmembers():
                if m.isfile():
                    members[m.name] = (m.mode, m.size, lambda m=m, tar_path=path: _tar_read(tar_path, m.name))
    else:
        with zipfile.ZipFile(path) as z:
            for i in z.infolist():
                if not i.is_dir():
                    members[i.filename] = (i.external_attr >> 16, i.file_size, lambda n=i.filename, zp=path: zipfile.ZipFile(zp).read(n))
    return members


def _tar_read(path, name):
    with tarfile.open(path) as tar:
        return tar.extractfile(name).read()


def binary_cpu(data, kind):
    """The CPU a native file is built for, read from its header, or None if it is not that kind."""
    if kind == "elf" and data[:4] == b"\x7fELF":
        return struct.unpack_from("<H", data, 18)[0]
    if kind == "pe" and data[:2] == b"MZ":
        pe = struct.unpack_from("<I", data, 0x3C)[0]
        if data[pe:pe + 4] == b"PE\0\0":
            return struct.unpack_from("<H", data, pe + 4)[0]
    if kind == "macho" and data[:4] == b"\xcf\xfa\xed\xfe":
        return struct.unpack_from("<i", data, 4)[0]
    return None


def pe_facts(data):
    """A Windows program's subsystem (2: no console window) and its resource types (3 icon,
    14 icon group, 16 version)."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    sections, opt_size = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    rsrc_rva = struct.unpack_from("<I", data, opt + 112 + 8 * 2)[0]
    base = None
    for i in range(sections):
        _, vsize, va, rsize, raw = struct.unpack_from("<8sIIII", data, opt + opt_size + 40 * i)
        if va <= rsrc_rva < va + max(vsize, rsize):
            base = rsrc_rva - va + raw
    types = set()
    if base is not None:
        named, ids = struct.unpack_from("<HH", data, base + 12)
        for i in range(named + ids):
            types.add(struct.unpack_from("<I", data, base + 16 + 8 * i)[0])
    return subsystem, types


def check(path, ver=None):
    """Checks one archive's contents and prints its listing and size; exits on a fault."""
    m = re.fullmatch(r"OneGun-(.+)-(linux-x64|win-x64|osx-arm64|osx-x64)\.(tar\.gz|zip)", path.name)
    if not m:
        sys.exit(f"package: {path.name} is not named OneGun-<version>-<rid>.tar.gz/.zip")
    ver = ver or m.group(1)
    rid = m.group(2)
    plat = PLATFORMS[rid]
    top = f"OneGun-{ver}-{rid}/"
    members = read_members(path)
    faults = []
    if any(not n.startswith(top) for n in members):
        faults.append(f"everything must be under {top}")
    names = {n[len(top):]: v for n, v in members.items() if n.startswith(top)}
    program_dir = "OneGun.app/Contents/MacOS/" if rid.startswith("osx") else ""

    def need(name):
        if name not in names:
            faults.append(f"missing {name}")
            return None
        return names[name]

    for name in ["README.txt", "LICENSE.txt"] + [f"{program_dir}shaders/{s}" for s in SHADERS]:
        need(name)
    prog = need(program_dir + plat["program"])
    native = need(program_dir + plat["native"])
    for label, entry in [("program", prog), ("native library", native)]:
        if entry is None:
            continue
        data = entry[2]()
        cpu = binary_cpu(data, plat["kind"])
        if cpu != plat["cpu"]:
            faults.append(f"the {label} is not a {plat['kind']} binary for {rid} (cpu {cpu})")
        if not rid.startswith("win") and label == "program" and not entry[0] & 0o100:
            faults.append("the program is not executable")
        if rid.startswith("win") and label == "program":
            subsystem, types = pe_facts(data)
            if subsystem != 2:
                faults.append(f"OneGun.exe opens a console window (subsystem {subsystem})")
            if not {3, 14, 16} <= types:
                faults.append(f"OneGun.exe lacks its icon or version resource (resource types {sorted(types)})")
    if any(n.endswith(".pdb") for n in names):
        faults.append("debug symbols (.pdb) in the package")
    if rid.startswith("linux"):
        for s in LINUX_ICON_SIZES:
            png = need(f"icons/onegun-{s}.png")
            if png and png[2]()[:8] != b"\x89PNG\r\n\x1a\n":
                faults.append(f"icons/onegun-{s}.png is not a PNG")
        need("icons/onegun.svg")
        desktop = need("onegun.desktop")
        if desktop and b"Icon=onegun" not in desktop[2]():
            faults.append("onegun.desktop names no icon")
        installer = need("install.sh")
        if installer and not installer[0] & 0o100:
            faults.append("install.sh is not executable")
    if rid.startswith("osx"):
        icns = need("OneGun.app/Contents/Resources/OneGun.icns")
        if icns and icns[2]()[:4] != b"icns":
            faults.append("OneGun.icns is not an icns file")
        plist = need("OneGun.app/Contents/Info.plist")
        if plist:
            info = plistlib.loads(plist[2]())
            for key, want in [("CFBundleExecutable", "OneGun"), ("CFBundleIconFile", "OneGun"), ("CFBundleShortVersionString", ver)]:
                if info.get(key) != want:
                    faults.append(f"Info.plist {key} is {info.get(key)!r}, not {want!r}")

    size = path.stat().st_size
    unpacked = sum(v[1] for v in names.values())
    print(f"\n{path.name}: {size / 2**20:.1f} MiB ({unpacked / 2**20:.1f} MiB unpacked, {len(names)} files)")
    for n in sorted(names):
        mode, length, _ = names[n]
        print(f"  {stat.filemode(stat.S_IFREG | (mode & 0o777))} {length:>10}  {top}{n}")
    if faults:
        for f in faults:
            print(f"  FAULT: {f}")
        sys.exit(f"package: {path.name} failed its check")
    print(f"  check ok: program and {plat['native']} for {rid}, {len(SHADERS)} shaders, icon, README, licence")
    return size


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("rids", nargs="*", help=f"platforms to build (default: {' '.join(RIDS)})")
    ap.add_argument("--out", default=str(ROOT / "artifacts"), help="output folder (default: artifacts/)")
    ap.add_argument("--check", nargs="+", metavar="ARCHIVE", help="only check these archives")
    a = ap.parse_args()
    if a.check:
        for f in a.check:
            check(Path(f))
        return
    rids = a.rids or RIDS
    for r in rids:
        if r not in RIDS:
            sys.exit(f"package: unknown platform {r}; one of {', '.join(RIDS)}")
    out = Path(a.out).resolve()
    out.mkdir(parents=True, exist_ok=True)
    ver = version()
    icons = export_icons(out)
    built = []
    for rid in rids:
        published = publish(rid, out, icons)
        root = stage(rid, published, icons, ver, out)
        built.append(archive(root, rid, out))
    sizes = [(p.name, check(p, ver)) for p in built]
    print("\nArchives:")
    for name, size in sizes:
        print(f"  {size / 2**20:7.1f} MiB  {out / name}")


if __name__ == "__main__":
    main()
