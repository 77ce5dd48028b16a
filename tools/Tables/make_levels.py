#!/usr/bin/env python3
"""Writes content/lists/levels.csv, the browsers' level list, from the point tables.

One row a point: LEVEL1 the meridian's key, LEVEL2 the point's key (both named through the app table),
in meridian order and then by number. Run from the repository root."""
import csv, os

MERIDIANS = ["LU", "LI", "ST", "SP", "HE", "SI", "BL", "KID", "P", "SJ", "GB", "LIV", "DU", "REN"]

def main():
    rows = [("LEVEL1", "LEVEL2")]
    for code in MERIDIANS:
        with open(os.path.join("content", "model", "points", code + ".csv"), encoding="utf-8") as f:
            points = sorted(csv.DictReader(f, delimiter=";"), key=lambda r: int(r["number"]))
        rows += [(code, r["code"]) for r in points]
    with open(os.path.join("content", "lists", "levels.csv"), "w", encoding="utf-8", newline="\n") as f:
        for r in rows:
            f.write(";".join(r) + "\n")
    print(f"{len(rows) - 1} rows")

if __name__ == "__main__":
    main()
