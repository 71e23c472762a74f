#!/usr/bin/env python3
"""Checks a Windows program as a player's system sees it: that it is a windowed program (no
console opens beside it), that it carries an icon and a version resource, and the version in it.
Usage: python3 tools/pe_check.py PROGRAM.exe VERSION. Prints what it found; exits 1 on a fault."""
import struct
import sys

WINDOWS_GUI = 2
RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


def main(path, version):
    data = open(path, "rb").read()
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        return fail(f"{path} is not a Windows program")
    optional = pe + 24
    magic = struct.unpack_from("<H", data, optional)[0]
    subsystem = struct.unpack_from("<H", data, optional + 68)[0]
    directories = optional + (112 if magic == 0x20B else 96)
    resources_rva = struct.unpack_from("<I", data, directories + 2 * 8)[0]
    sections = optional + struct.unpack_from("<H", data, pe + 20)[0]
    offset = None
    for i in range(struct.unpack_from("<H", data, pe + 6)[0]):
        s = sections + 40 * i
        size, rva, raw = struct.unpack_from("<I", data, s + 8)[0], struct.unpack_from("<I", data, s + 12)[0], struct.unpack_from("<I", data, s + 20)[0]
        if rva <= resources_rva < rva + size:
            offset = resources_rva - rva + raw
    kinds = set()
    if offset is not None:
        named, ids = struct.unpack_from("<HH", data, offset + 12)
        for e in range(named + ids):
            name = struct.unpack_from("<I", data, offset + 16 + 8 * e)[0]
            if not name & 0x80000000:
                kinds.add(name)
    text = version.encode("utf-16-le")
    print(f"pe_check: {path}: subsystem {subsystem} ({'windowed' if subsystem == WINDOWS_GUI else 'console'}), "
          f"resources {sorted(kinds)}, version {version} {'present' if text in data else 'missing'}")
    if subsystem != WINDOWS_GUI:
        return fail("the program is a console program: a console window opens beside the game")
    if not {RT_ICON, RT_GROUP_ICON} <= kinds:
        return fail("the program carries no icon")
    if RT_VERSION not in kinds or "VS_VERSION_INFO".encode("utf-16-le") not in data or text not in data:
        return fail(f"the program carries no version resource of version {version}")
    return 0


def fail(message):
    print(f"pe_check: {message}", file=sys.stderr)
    return 1


if __name__ == "__main__":
    sys.exit(main(sys.argv[1], sys.argv[2]))
