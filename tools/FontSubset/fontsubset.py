"""Helpers for subset-font.sh: finds the face in the collection, gathers the
characters the game can draw, and writes the licence that ships with the font.

Runs under Debian's /usr/bin/python3 (needs python3-fonttools only).
"""

import argparse
import json
import os
import re
import sys
import unicodedata

from fontTools.ttLib import TTCollection, TTFont

# Scanned for literals; everything else in the tree is tests, tools or build output.
CS_ROOTS = ("app", "framework", "desktop", "engine", "tools/Gallery")
SKIP_DIRS = {"bin", "obj", ".git"}


def face_index(ttc_path, ps_name):
    """Index of the face whose PostScript name is ps_name; Debian may reorder the collection."""
    names = []
    for i, font in enumerate(TTCollection(ttc_path).fonts):
        name = font["name"].getDebugName(6)
        names.append(name)
        if name == ps_name:
            return i
    sys.exit(f"error: no face {ps_name!r} in {ttc_path} (faces: {', '.join(map(str, names))})")


def walk(root, suffix):
    """Files under root ending in suffix, in a stable order so runs are reproducible."""
    found = []
    for base, dirs, files in os.walk(root):
        dirs[:] = sorted(d for d in dirs if d not in SKIP_DIRS)
        found.extend(os.path.join(base, f) for f in files if f.endswith(suffix))
    return sorted(found)


def json_strings(node):
    if isinstance(node, str):
        yield node
    elif isinstance(node, dict):
        for value in node.values():
            yield from json_strings(value)
    elif isinstance(node, list):
        for value in node:
            yield from json_strings(value)


_CS_ESCAPE = re.compile(r"\\(u[0-9A-Fa-f]{4}|U[0-9A-Fa-f]{8}|x[0-9A-Fa-f]{1,4}|.)", re.S)


def _unescape_regular(body):
    def repl(m):
        e = m.group(1)
        if e[0] in "uUx":
            return chr(int(e[1:], 16))
        return e
    return _CS_ESCAPE.sub(repl, body)


def cs_text(source):
    """A C# source with its comments left out and the escapes of its literals decoded.

    Code between literals is kept: interpolation holes are not parsed, so a
    literal nested in a hole reads as code between two literals, and keeping
    code is what keeps that nested text. It also keeps the scan in step for
    everything but pathological code.
    """
    out = []
    i, n = 0, len(source)
    while i < n:
        c = source[i]
        if source.startswith("//", i):
            j = source.find("\n", i)
            i = n if j < 0 else j
        elif source.startswith("/*", i):
            j = source.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == "'":
            m = re.compile(r"'(\\.[^']*|[^'\\\n]*)'").match(source, i)
            if m:
                out.append(_unescape_regular(m.group(1)))
                i = m.end()
            else:
                out.append(c)
                i += 1
        elif c in "$@\"":
            m = re.compile(r"[$@]*").match(source, i)
            prefix = m.group(0)
            j = m.end()
            if j >= n or source[j] != '"':
                j = max(j, i + 1)
                out.append(source[i:j])
                i = j
                continue
            quotes = re.compile(r'"+').match(source, j).group(0)
            if len(quotes) >= 3 and "@" not in prefix:
                # Raw literal: closed by the same run of quotes, no escapes.
                end = source.find(quotes, j + len(quotes))
                end = n if end < 0 else end
                out.append(source[j + len(quotes):end])
                i = end + len(quotes)
            elif "@" in prefix:
                m = re.compile(r'"((?:[^"]|"")*)"', re.S).match(source, j)
                if not m:
                    out.append(source[j + 1:])
                    break
                out.append(m.group(1).replace('""', '"'))
                i = m.end()
            else:
                m = re.compile(r'"((?:[^"\\\n]|\\.)*)"').match(source, j)
                if not m:
                    out.append(source[i:j + 1])
                    i = j + 1
                    continue
                out.append(_unescape_regular(m.group(1)))
                i = m.end()
        else:
            out.append(c)
            i += 1
    return "".join(out)


def collect(args):
    root = args.root
    sources = {}  # code point -> first few places it comes from, for the error message

    def add(text, where, scan_ascii=True):
        for ch in text:
            cp = ord(ch)
            if unicodedata.category(ch) == "Cc" or 0xD800 <= cp <= 0xDFFF:
                continue  # line breaks and tabs are layout, not glyphs
            if not scan_ascii and cp < 0x80:
                continue
            places = sources.setdefault(cp, [])
            if len(places) < 3 and where not in places:
                places.append(where)

    with open(args.extra, encoding="utf-8") as f:
        add(f.read(), os.path.relpath(args.extra, root))

    resources = os.path.join(root, "app", "Resources")
    json_files = walk(resources, ".json") if os.path.isdir(resources) else []
    for path in json_files:
        rel = os.path.relpath(path, root)
        try:
            with open(path, encoding="utf-8-sig") as f:
                # Content files may carry whole-line // comments, which the game's JSON reader skips too.
                text = "".join(l for l in f if not l.lstrip().startswith("//"))
            doc = json.loads(text)
        except (ValueError, UnicodeDecodeError) as e:
            sys.exit(f"error: {rel} is not valid UTF-8 JSON: {e}")
        for s in json_strings(doc):
            add(s, rel)

    cs_files = []
    for sub in CS_ROOTS:
        d = os.path.join(root, sub)
        if os.path.isdir(d):
            cs_files.extend(walk(d, ".cs"))
    for path in cs_files:
        with open(path, encoding="utf-8-sig") as f:
            add(cs_text(f.read()), os.path.relpath(path, root), scan_ascii=False)

    font = TTFont(args.font, fontNumber=args.font_number, lazy=True)
    cmap = font.getBestCmap()
    missing = sorted(cp for cp in sources if cp not in cmap)
    if missing:
        print(f"error: the font has no glyph for {len(missing)} character(s) the game uses:", file=sys.stderr)
        for cp in missing:
            name = unicodedata.name(chr(cp), "?")
            print(f"  U+{cp:04X} {chr(cp)!r} {name}  in {', '.join(sources[cp])}", file=sys.stderr)
        print("Change the text, or pick a character the font has.", file=sys.stderr)
        sys.exit(1)

    with open(args.out, "w", encoding="ascii", newline="\n") as f:
        for cp in sorted(sources):
            f.write(f"{cp:04X}\n")
    print(f"{len(sources)} code points from {len(json_files)} JSON and {len(cs_files)} C# files")


def licence(args):
    """OFL text from Debian's copyright file, headed by the font's own copyright notice."""
    with open(args.copyright, encoding="utf-8") as f:
        lines = f.read().split("\n")
    # The licence text is the stand-alone stanza; "Files:" stanzas only name it.
    starts = [i + 1 for i, l in enumerate(lines[:-1])
              if l == "License: SIL-1.1" and lines[i + 1].startswith(" ")]
    if not starts:
        sys.exit(f"error: no 'License: SIL-1.1' stanza in {args.copyright}")
    start = starts[0]
    body = []
    for line in lines[start:]:
        if not line.startswith(" "):
            break  # next stanza
        text = line[1:]
        body.append("" if text == "." else text)
    if not any("SIL OPEN FONT LICENSE" in l for l in body):
        sys.exit(f"error: the SIL-1.1 stanza in {args.copyright} does not hold the OFL text")

    font = TTFont(args.font, lazy=True)
    name = font["name"]
    notice = name.getDebugName(0)
    family = name.getDebugName(4)
    with open(args.out, "w", encoding="utf-8", newline="\n") as f:
        f.write(f"{family}\n{notice}\n\n")
        f.write("This Font Software is licensed under the SIL Open Font License, Version 1.1.\n")
        f.write("The file beside this one is a subset of the original font, made by tools/FontSubset/subset-font.sh.\n\n")
        f.write("\n".join(body).rstrip("\n") + "\n")


def main():
    p = argparse.ArgumentParser()
    sub = p.add_subparsers(dest="cmd", required=True)
    fi = sub.add_parser("face-index")
    fi.add_argument("ttc")
    fi.add_argument("ps_name")
    co = sub.add_parser("collect")
    co.add_argument("--root", required=True)
    co.add_argument("--font", required=True)
    co.add_argument("--font-number", type=int, required=True)
    co.add_argument("--extra", required=True)
    co.add_argument("--out", required=True)
    li = sub.add_parser("licence")
    li.add_argument("--copyright", required=True)
    li.add_argument("--font", required=True)
    li.add_argument("--out", required=True)
    args = p.parse_args()
    if args.cmd == "face-index":
        print(face_index(args.ttc, args.ps_name))
    elif args.cmd == "collect":
        collect(args)
    else:
        licence(args)


if __name__ == "__main__":
    main()
