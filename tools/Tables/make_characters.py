#!/usr/bin/env python3
"""Writes content/characters.txt, every character beyond ASCII that the localisation tables, texts and lists
use, so the window's font atlases are filled at start without reading every text. Sorted by code point, 64 a
line. Run from the repository root after changing content; a test fails while the list misses a character."""
import os

def main():
    chars = set()
    for sub in ("localisation", "texts", "lists"):
        for root, _, files in os.walk(os.path.join("content", sub)):
            for name in files:
                with open(os.path.join(root, name), encoding="utf-8", errors="replace") as f:
                    chars.update(c for c in f.read() if ord(c) > 127 and ord(c) <= 0xFFFF)
    ordered = sorted(chars)
    lines = ["".join(ordered[i:i + 64]) for i in range(0, len(ordered), 64)]
    with open(os.path.join("content", "characters.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print(f"{len(ordered)} characters")

if __name__ == "__main__":
    main()
