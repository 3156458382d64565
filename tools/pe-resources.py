#!/usr/bin/env python3
"""Prints what a Windows program shows of itself: its icon sizes, version strings and manifest.

   usage: tools/pe-resources.py PROGRAM.exe

Reads the PE resource directory by hand (no packages needed): one "icon WxH" line per image of the icon
group, "version KEY=VALUE" per version string, and the manifest's text after "manifest:".
"""
import struct
import sys

RT_ICON, RT_GROUP_ICON, RT_VERSION, RT_MANIFEST = 3, 14, 16, 24


def sections(pe):
    pe_at = struct.unpack_from("<I", pe, 0x3C)[0]
    if pe[pe_at:pe_at + 4] != b"PE\0\0":
        raise SystemExit("not a PE file")
    count = struct.unpack_from("<H", pe, pe_at + 6)[0]
    optional_size = struct.unpack_from("<H", pe, pe_at + 20)[0]
    optional = pe_at + 24
    magic = struct.unpack_from("<H", pe, optional)[0]
    dirs = optional + (112 if magic == 0x20B else 96)
    rsrc_rva = struct.unpack_from("<I", pe, dirs + 2 * 8)[0]
    table = optional + optional_size
    found = []
    for i in range(count):
        at = table + 40 * i
        vsize, rva, rawsize, raw = struct.unpack_from("<IIII", pe, at + 8)
        found.append((rva, max(vsize, rawsize), raw))
    return rsrc_rva, found


def to_offset(found, rva):
    for start, size, raw in found:
        if start <= rva < start + size:
            return raw + rva - start
    raise SystemExit(f"address {rva:#x} is in no section")


def leaves(pe, base, at, path=()):
    """(type, name, language) -> (data rva, size) for every leaf under the directory at `at`."""
    named, ids = struct.unpack_from("<HH", pe, at + 12)
    for i in range(named + ids):
        key, target = struct.unpack_from("<II", pe, at + 16 + 8 * i)
        ident = key & 0x7FFFFFFF if key & 0x80000000 else key
        if target & 0x80000000:
            yield from leaves(pe, base, base + (target & 0x7FFFFFFF), path + (ident,))
        else:
            rva, size = struct.unpack_from("<II", pe, base + target)
            yield path + (ident,), (rva, size)


def version_strings(blob):
    """Key/value pairs of the StringFileInfo tables (UTF-16 strings in 32-bit aligned blocks)."""
    out = []

    def walk(at, end):
        while at < end:
            length, value_length, kind = struct.unpack_from("<HHH", blob, at)
            if length == 0:
                return
            key_end = at + 6
            while blob[key_end:key_end + 2] != b"\0\0":
                key_end += 2
            key = blob[at + 6:key_end].decode("utf-16-le")
            value_at = (key_end + 2 + 3) & ~3
            if kind == 1 and value_length and key not in ("StringFileInfo", "VarFileInfo"):
                text = blob[value_at:value_at + 2 * value_length].decode("utf-16-le").rstrip("\0")
                if not (len(key) == 8 and all(c in "0123456789abcdefABCDEF" for c in key)):
                    out.append((key, text))
            children = value_at + (value_length * (2 if kind == 1 else 1))
            children = (children + 3) & ~3
            if key in ("VS_VERSION_INFO", "StringFileInfo") or (len(key) == 8 and kind == 1 and not value_length):
                walk(children, at + length)
            at = (at + length + 3) & ~3

    walk(0, len(blob))
    return out


def main():
    pe = open(sys.argv[1], "rb").read()
    rsrc_rva, found = sections(pe)
    if rsrc_rva == 0:
        raise SystemExit("no resources")
    base = to_offset(found, rsrc_rva)
    data = {}
    for (kind, name, _lang), (rva, size) in leaves(pe, base, base):
        at = to_offset(found, rva)
        data.setdefault(kind, []).append((name, pe[at:at + size]))
    for _name, group in data.get(RT_GROUP_ICON, []):
        count = struct.unpack_from("<H", group, 4)[0]
        for i in range(count):
            w, h = group[6 + 14 * i], group[7 + 14 * i]
            print(f"icon {w or 256}x{h or 256}")
    for _name, blob in data.get(RT_VERSION, []):
        for key, value in version_strings(blob):
            print(f"version {key}={value}")
    for _name, blob in data.get(RT_MANIFEST, []):
        print("manifest:")
        print(blob.decode("utf-8", "replace"))


main()
