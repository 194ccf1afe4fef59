#!/usr/bin/env python3
"""Checks the layout of a package tools/package.sh built, without running it:

    .ci/check-package.py dist/coachline-VERSION-RID.(tar.gz|zip) VOICES_DIR

Linux: the launcher, install.sh, the game's ELF binary, libraylib, the voices and music,
the desktop entry and every hicolor icon. Windows: coachline.exe with our icon among its
resources, raylib.dll, voices, music. macOS: Coachline.app with its Info.plist keys, the
Mach-O binary for the right CPU (executable, signed), libraylib.dylib, the .icns, voices,
music. Prints one line per package and exits 1 naming everything that is wrong.
"""

import os
import plistlib
import re
import struct
import sys
import tarfile
import zipfile

HICOLOR_SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
MACH_CPU = {"osx-arm64": 0x0100000C, "osx-x64": 0x01000007}
PNG = b"\x89PNG\r\n\x1a\n"


class Package:
    """Names, bytes and modes of the members of a .tar.gz or .zip."""

    def __init__(self, path):
        self.members = {}
        if path.endswith(".tar.gz"):
            with tarfile.open(path) as tar:
                for m in tar.getmembers():
                    data = tar.extractfile(m).read() if m.isfile() else b""
                    self.members[m.name] = (data, m.mode, m.linkname if m.issym() else None)
        else:
            with zipfile.ZipFile(path) as z:
                for info in z.infolist():
                    if info.is_dir():
                        continue
                    mode = (info.external_attr >> 16) & 0o7777
                    self.members[info.filename] = (z.read(info), mode, None)

    def data(self, name):
        entry = self.members.get(name)
        return entry[0] if entry else None

    def executable(self, name):
        entry = self.members.get(name)
        return entry is not None and entry[1] & 0o111 != 0

    def under(self, folder, suffix):
        return [n for n in self.members if n.startswith(folder + "/") and n.endswith(suffix)]


def png_size(data):
    if not data or not data.startswith(PNG):
        return None
    return struct.unpack(">II", data[16:24])


def pe_resources(exe):
    """{resource type id: [leaf data bytes]} of a PE file."""
    pe = struct.unpack_from("<I", exe, 0x3C)[0]
    if exe[pe:pe + 4] != b"PE\0\0":
        return {}
    sections, optional_size = struct.unpack_from("<H12xH", exe, pe + 6)
    optional = pe + 24
    magic = struct.unpack_from("<H", exe, optional)[0]
    directories = optional + (112 if magic == 0x20B else 96)
    rva, _ = struct.unpack_from("<II", exe, directories + 2 * 8)
    table = optional + optional_size
    spans = []
    for i in range(sections):
        virtual_size, virtual_address, raw_size, raw_pointer = struct.unpack_from("<IIII", exe, table + i * 40 + 8)
        spans.append((virtual_address, max(virtual_size, raw_size), raw_pointer))

    def offset(address):
        for start, size, raw in spans:
            if start <= address < start + size:
                return raw + address - start
        raise ValueError("address outside every section")

    root = offset(rva)
    found = {}

    def walk(directory, level, kind):
        named, ids = struct.unpack_from("<HH", exe, directory + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", exe, directory + 16 + i * 8)
            if level == 0:
                kind = name
            if target & 0x80000000:
                walk(root + (target & 0x7FFFFFFF), level + 1, kind)
            else:
                data_rva, size = struct.unpack_from("<II", exe, root + target)
                at = offset(data_rva)
                found.setdefault(kind, []).append(exe[at:at + size])

    walk(root, 0, None)
    return found


def check_assets(pkg, app, voices, problems):
    wanted = sorted(f for f in os.listdir(voices) if f.endswith(".wav"))
    have = sorted(os.path.basename(n) for n in pkg.under(f"{app}/assets/voices", ".wav"))
    if have != wanted:
        problems.append(f"voices in {app}/assets/voices: {len(have)} of {len(wanted)}")
    music = pkg.under(f"{app}/assets/music", ".wav")
    if len(music) < 3 or any(not pkg.data(m).startswith(b"RIFF") for m in music):
        problems.append(f"pre-rendered music in {app}/assets/music: {len(music)} files")
    for name in ("coachline.dll", "Coachline.Game.dll", "Coachline.Engine.dll", "Raylib-cs.dll", "Jitter2.dll"):
        if pkg.data(f"{app}/{name}") is None:
            problems.append(f"missing {app}/{name}")


def check_linux(pkg, root, voices, problems):
    app = f"{root}/lib/coachline"
    if pkg.members.get(f"{root}/coachline", (None, 0, None))[2] != "lib/coachline/coachline":
        problems.append(f"{root}/coachline is not a link to lib/coachline/coachline")
    if not pkg.executable(f"{root}/install.sh"):
        problems.append("install.sh missing or not executable")
    binary = pkg.data(f"{app}/coachline")
    if not binary or not binary.startswith(b"\x7fELF") or not pkg.executable(f"{app}/coachline"):
        problems.append(f"{app}/coachline is not an executable ELF file")
    if not (pkg.data(f"{app}/libraylib.so") or b"").startswith(b"\x7fELF"):
        problems.append(f"missing {app}/libraylib.so")
    desktop = (pkg.data(f"{root}/share/applications/coachline.desktop") or b"").decode()
    for line in ("[Desktop Entry]", "Exec=coachline", "Icon=coachline", "Type=Application"):
        if line not in desktop.splitlines():
            problems.append(f"the desktop entry lacks '{line}'")
    for size in HICOLOR_SIZES:
        icon = f"{root}/share/icons/hicolor/{size}x{size}/apps/coachline.png"
        if png_size(pkg.data(icon)) != (size, size):
            problems.append(f"{icon} is not a {size}x{size} PNG")
    check_assets(pkg, app, voices, problems)


def check_windows(pkg, root, voices, problems):
    exe = pkg.data(f"{root}/coachline.exe")
    if not exe or not exe.startswith(b"MZ"):
        problems.append(f"{root}/coachline.exe is not a Windows program")
    else:
        resources = pe_resources(exe)
        icons = resources.get(3, [])
        if 14 not in resources or not any(i.startswith(PNG) for i in icons):
            problems.append("coachline.exe carries no icon of ours (no icon group, or no PNG icon image)")
        elif (256, 256) not in [png_size(i) for i in icons]:
            problems.append("coachline.exe has no 256x256 icon")
    if not (pkg.data(f"{root}/raylib.dll") or b"").startswith(b"MZ"):
        problems.append(f"missing {root}/raylib.dll")
    check_assets(pkg, root, voices, problems)


def check_macos(pkg, root, rid, version, voices, problems):
    contents = f"{root}/Coachline.app/Contents"
    try:
        plist = plistlib.loads(pkg.data(f"{contents}/Info.plist") or b"")
    except Exception as e:  # noqa: BLE001 - any damage is the finding
        problems.append(f"Info.plist cannot be read: {e}")
        plist = {}
    expected = {
        "CFBundleExecutable": "coachline",
        "CFBundleIconFile": "coachline.icns",
        "CFBundlePackageType": "APPL",
        "CFBundleName": "Coachline",
        "CFBundleShortVersionString": version,
    }
    for key, value in expected.items():
        if plist.get(key) != value:
            problems.append(f"Info.plist {key} is {plist.get(key)!r}, not {value!r}")
    for key in ("CFBundleIdentifier", "CFBundleVersion", "LSMinimumSystemVersion"):
        if not plist.get(key):
            problems.append(f"Info.plist has no {key}")
    binary = pkg.data(f"{contents}/MacOS/coachline") or b""
    if len(binary) < 32 or struct.unpack_from("<I", binary)[0] != 0xFEEDFACF:
        problems.append("Contents/MacOS/coachline is not a 64-bit Mach-O program")
    else:
        cpu, _, _, commands = struct.unpack_from("<iiII", binary, 4)
        if cpu != MACH_CPU[rid]:
            problems.append(f"Contents/MacOS/coachline is for CPU {cpu:#x}, not {rid}")
        at, signed = 32, False
        for _ in range(commands):
            command, size = struct.unpack_from("<II", binary, at)
            signed |= command == 0x1D  # LC_CODE_SIGNATURE: macOS runs nothing unsigned on arm64
            at += size
        if not signed:
            problems.append("Contents/MacOS/coachline is not signed")
    if not pkg.executable(f"{contents}/MacOS/coachline"):
        problems.append("Contents/MacOS/coachline is not executable in the zip")
    if (pkg.data(f"{contents}/MacOS/libraylib.dylib") or b"")[:4] not in (b"\xcf\xfa\xed\xfe", b"\xca\xfe\xba\xbe"):
        problems.append("missing Contents/MacOS/libraylib.dylib")
    icns = pkg.data(f"{contents}/Resources/coachline.icns") or b""
    if not icns.startswith(b"icns") or struct.unpack_from(">I", icns, 4)[0] != len(icns) or PNG not in icns:
        problems.append("Contents/Resources/coachline.icns is not an icon file")
    check_assets(pkg, f"{contents}/MacOS", voices, problems)


def main():
    if len(sys.argv) != 3:
        sys.exit("usage: check-package.py PACKAGE VOICES_DIR")
    path, voices = sys.argv[1], sys.argv[2]
    match = re.fullmatch(r"coachline-(.+)-(linux-x64|win-x64|osx-arm64|osx-x64)\.(tar\.gz|zip)", os.path.basename(path))
    if not match:
        sys.exit(f"check-package: cannot tell the platform of {path}")
    version, rid, _ = match.groups()
    root = f"coachline-{version}-{rid}"
    pkg = Package(path)
    problems = []
    if rid.startswith("linux"):
        check_linux(pkg, root, voices, problems)
    elif rid.startswith("win"):
        check_windows(pkg, root, voices, problems)
    else:
        check_macos(pkg, root, rid, version, voices, problems)
    size = os.path.getsize(path) / (1024 * 1024)
    if problems:
        print(f"package {os.path.basename(path)} ({size:.0f} MB): {len(problems)} problem(s)")
        for p in problems:
            print(f"  - {p}")
        sys.exit(1)
    print(f"package {os.path.basename(path)} ({size:.0f} MB): layout checked")


if __name__ == "__main__":
    main()
