#!/usr/bin/env python3
"""Checks a zipped Quillora.app as a Mac would open it, without a Mac.

usage: check-app.py ZIP VERSION ARCH   (ARCH: arm64 or x64)

Looks for the bundle's files, the executable bits as unzipped, Info.plist's keys and values, the
.icns header and its PNG entries, that the executable and the window library are of ARCH, and that
the ad-hoc signatures (of the executable, and on arm64 of the window library) still hash to their pages (Apple silicon kills a binary whose
signature does not). Prints one problem a line and exits 1 if there is any.
"""
import hashlib
import plistlib
import struct
import sys
import zipfile

CPU = {"arm64": 0x0100000C, "x64": 0x01000007}
LC_CODE_SIGNATURE, LC_BUILD_VERSION = 0x1D, 0x32
CS_ADHOC = 0x2


def macho(data, arch, name, problems):
    """The minimum macOS version the binary asks for, as (major, minor); None if it is not one of ours."""
    if len(data) < 32 or struct.unpack_from("<I", data)[0] != 0xFEEDFACF:
        problems.append(f"{name} is not a 64-bit Mach-O file")
        return None, None
    cpu, ncmds = struct.unpack_from("<i", data, 4)[0], struct.unpack_from("<I", data, 16)[0]
    if cpu != CPU[arch]:
        problems.append(f"{name} is built for CPU {cpu:#x}, not {arch}")
    minos, signature = None, None
    at = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        if cmd == LC_BUILD_VERSION:
            v = struct.unpack_from("<I", data, at + 12)[0]
            minos = (v >> 16, (v >> 8) & 0xFF)
        elif cmd == LC_CODE_SIGNATURE:
            signature = struct.unpack_from("<II", data, at + 8)
        at += size
    return minos, signature


def check_signature(data, signature, name, problems):
    if signature is None:
        problems.append(f"{name} carries no code signature")
        return
    offset, size = signature
    magic, _, count = struct.unpack_from(">III", data, offset)
    if magic != 0xFADE0CC0:
        problems.append(f"{name}: the signature is not a code signature blob")
        return
    for i in range(count):
        _, blob = struct.unpack_from(">II", data, offset + 12 + 8 * i)
        if struct.unpack_from(">I", data, offset + blob)[0] != 0xFADE0C02:
            continue
        cd = offset + blob
        _, _, _, flags, hash_offset, _, _, slots, limit = struct.unpack_from(">IIIIIIIII", data, cd)
        hash_size, hash_type, _, page_log = struct.unpack_from(">BBBB", data, cd + 36)
        if not flags & CS_ADHOC:
            problems.append(f"{name}: the signature is not ad-hoc (flags {flags:#x})")
        if limit != offset:
            problems.append(f"{name}: the signature covers {limit} bytes, not the {offset} before it")
        algorithm = {1: "sha1", 2: "sha256"}.get(hash_type)
        if algorithm is None:
            problems.append(f"{name}: unknown signature hash type {hash_type}")
            return
        page = 1 << page_log
        for slot in range(slots):
            want = data[cd + hash_offset + slot * hash_size:cd + hash_offset + (slot + 1) * hash_size]
            got = hashlib.new(algorithm, data[slot * page:min((slot + 1) * page, limit)]).digest()[:hash_size]
            if got != want:
                problems.append(f"{name}: page {slot} no longer matches its signature")
                return
        return
    problems.append(f"{name}: the signature has no code directory")


def check_icns(data, problems):
    if data[:4] != b"icns" or struct.unpack_from(">I", data, 4)[0] != len(data):
        problems.append("quillora.icns: bad header or length")
        return
    sizes = {}
    at = 8
    while at < len(data):
        kind, length = data[at:at + 4].decode("ascii", "replace"), struct.unpack_from(">I", data, at + 4)[0]
        if length < 8 or at + length > len(data):
            problems.append(f"quillora.icns: entry {kind} runs past the file")
            return
        body = data[at + 8:at + length]
        if body[:8] != b"\x89PNG\r\n\x1a\n" or body[12:16] != b"IHDR":
            problems.append(f"quillora.icns: entry {kind} is not a PNG")
        else:
            sizes[kind] = struct.unpack_from(">II", body, 16)
        at += length
    want = {"ic07": 128, "ic08": 256, "ic09": 512, "ic10": 1024,
            "icp4": 16, "icp5": 32, "icp6": 64, "ic11": 32, "ic12": 64, "ic13": 256, "ic14": 512}
    for kind, size in want.items():
        if kind in ("ic07", "ic08", "ic09", "ic10") and kind not in sizes:
            problems.append(f"quillora.icns: no {kind} entry")
        elif kind in sizes and sizes[kind] != (size, size):
            problems.append(f"quillora.icns: {kind} is {sizes[kind]}, not {size}x{size}")


def main():
    path, version, arch = sys.argv[1:4]
    problems = []
    with zipfile.ZipFile(path) as z:
        entries = {i.filename: i for i in z.infolist()}
        top = {name.split("/")[0] for name in entries}
        if top != {"Quillora.app"}:
            problems.append(f"the zip holds {sorted(top)}, not only Quillora.app")
        root = "Quillora.app/Contents/"
        need = ["Info.plist", "PkgInfo", "MacOS/Quillora", "MacOS/libraylib.dylib", "Resources/quillora.icns",
                "Resources/Config/settings.json", "Resources/Jsons/levels.json", "Resources/Fonts/Roboto-Regular.ttf",
                "Resources/Fonts/LICENSE-Roboto.txt", "Resources/licenses/LICENSE-dotnet.txt"]
        for name in need:
            if root + name not in entries:
                problems.append(f"missing {root}{name}")
        if problems:
            return report(problems)

        mode = entries[root + "MacOS/Quillora"].external_attr >> 16
        if not mode & 0o111:
            problems.append(f"MacOS/Quillora unzips without its executable bit (mode {mode:o})")
        if any(n.endswith(".pdb") for n in entries):
            problems.append("the bundle holds symbols (.pdb)")
        for name in entries:
            if name.startswith(root + "MacOS/") and not name.endswith("/") and name not in (root + "MacOS/Quillora", root + "MacOS/libraylib.dylib"):
                problems.append(f"{name}: only code belongs in Contents/MacOS")

        try:
            plist = plistlib.loads(z.read(root + "Info.plist"))
        except Exception as e:  # noqa: BLE001 - any parse failure is the finding
            problems.append(f"Info.plist does not parse: {e}")
            return report(problems)
        expected = {
            "CFBundleIdentifier": str, "CFBundleName": "Quillora", "CFBundleExecutable": "Quillora",
            "CFBundleIconFile": "quillora.icns", "CFBundleShortVersionString": version,
            "CFBundleVersion": version, "NSHighResolutionCapable": True, "CFBundlePackageType": "APPL",
            "LSMinimumSystemVersion": str,
        }
        for key, value in expected.items():
            if key not in plist:
                problems.append(f"Info.plist has no {key}")
            elif value is str:
                if not isinstance(plist[key], str) or not plist[key]:
                    problems.append(f"Info.plist {key} is not a string: {plist[key]!r}")
            elif plist[key] != value or type(plist[key]) is not type(value):
                problems.append(f"Info.plist {key} is {plist[key]!r}, not {value!r}")
        if z.read(root + "PkgInfo") != b"APPL????":
            problems.append("PkgInfo is not APPL????")

        exe = z.read(root + "MacOS/Quillora")
        minos, signature = macho(exe, arch, "MacOS/Quillora", problems)
        check_signature(exe, signature, "MacOS/Quillora", problems)
        lib = z.read(root + "MacOS/libraylib.dylib")
        lib_minos, lib_signature = macho(lib, arch, "MacOS/libraylib.dylib", problems)
        # Apple silicon loads no unsigned code at all; an Intel Mac does.
        if arch == "arm64":
            check_signature(lib, lib_signature, "MacOS/libraylib.dylib", problems)
        minos = max(filter(None, (minos, lib_minos)), default=None)
        wanted = plist.get("LSMinimumSystemVersion", "")
        try:
            floor = tuple(int(p) for p in str(wanted).split("."))[:2]
        except ValueError:
            floor = None
        if minos and (floor is None or floor < minos):
            problems.append(f"LSMinimumSystemVersion {wanted} is below the {minos[0]}.{minos[1]} the executable or its window library needs")
        check_icns(z.read(root + "Resources/quillora.icns"), problems)
    return report(problems)


def report(problems):
    for p in problems:
        print(p)
    return 1 if problems else 0


if __name__ == "__main__":
    if len(sys.argv) != 4 or sys.argv[3] not in CPU:
        print(__doc__.strip().splitlines()[2])
        sys.exit(2)
    sys.exit(main())
