#!/usr/bin/env python3
"""Prints every use of a type from a folder further right in the game's layer order.

A folder may use only folders to its left (and the engine):
blocks <- settings <- world <- player <- diagnostics <- frontend <- hud <- scenes <- desktop <- root
Types are found by name: each declared type belongs to the folder that declares it.
Run from anywhere; prints nothing when every reference goes one way.
"""
import os
import re
import sys

ORDER = ["blocks", "settings", "world", "player", "diagnostics",
         "frontend", "hud", "scenes", "desktop", "."]

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Blockyard")

DECLARATION = re.compile(
    r"\b(?:class|struct|interface|enum|record|delegate\s+[\w<>\[\],.? ]+?)\s+([A-Z]\w*)")
IDENTIFIER = re.compile(r"\b[A-Za-z_]\w*\b")
CODE_NOISE = re.compile(
    r'//[^\n]*|/\*.*?\*/|@"(?:[^"]|"")*"|\$?"(?:\\.|[^"\\\n])*"|\'(?:\\.|[^\'\\])\'',
    re.S)


def layer_of(path):
    folder = os.path.relpath(os.path.dirname(path), ROOT).split(os.sep)[0]
    return ORDER.index(folder) if folder in ORDER else None


def sources():
    for directory, _, names in os.walk(ROOT):
        if os.sep + "obj" in directory or os.sep + "bin" in directory:
            continue
        for name in sorted(names):
            if name.endswith(".cs"):
                yield os.path.join(directory, name)


def code_of(path):
    with open(path, encoding="utf-8") as f:
        return CODE_NOISE.sub(" ", f.read())


def main():
    owners = {}
    codes = {}
    for path in sources():
        layer = layer_of(path)
        if layer is None:
            print(f"{os.path.relpath(path, ROOT)}: folder not in the layer order")
            continue
        codes[path] = code_of(path)
        for name in DECLARATION.findall(codes[path]):
            # A partial type spread over folders counts at its lowest folder.
            owners[name] = min(layer, owners.get(name, layer))

    found = False
    for path, code in sorted(codes.items()):
        layer = layer_of(path)
        used = sorted({word for word in IDENTIFIER.findall(code)
                       if owners.get(word, -1) > layer})
        for word in used:
            found = True
            print(f"{os.path.relpath(path, ROOT)}: {word} ({ORDER[owners[word]]})")
    return 1 if found else 0


if __name__ == "__main__":
    sys.exit(main())
