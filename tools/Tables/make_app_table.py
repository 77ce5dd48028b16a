#!/usr/bin/env python3
"""Writes content/localisation/app.csv, the app table of part names, from the point tables.

Points read "LU 1 Zhongfu" in every language (code and pinyin are what practitioners search by);
meridians and the model's groups get their name in each language. Run from the repository root."""
import csv, glob, os

MERIDIANS = [  # code, english, dutch, spanish
    ("LU", "Lung meridian", "Longmeridiaan", "Meridiano del pulmón"),
    ("LI", "Large intestine meridian", "Dikkedarmmeridiaan", "Meridiano del intestino grueso"),
    ("ST", "Stomach meridian", "Maagmeridiaan", "Meridiano del estómago"),
    ("SP", "Spleen meridian", "Miltmeridiaan", "Meridiano del bazo"),
    ("HE", "Heart meridian", "Hartmeridiaan", "Meridiano del corazón"),
    ("SI", "Small intestine meridian", "Dunnedarmmeridiaan", "Meridiano del intestino delgado"),
    ("BL", "Bladder meridian", "Blaasmeridiaan", "Meridiano de la vejiga"),
    ("KID", "Kidney meridian", "Niermeridiaan", "Meridiano del riñón"),
    ("P", "Pericardium meridian", "Pericardmeridiaan", "Meridiano del pericardio"),
    ("SJ", "Sanjiao meridian", "Sanjiaomeridiaan", "Meridiano de sanjiao"),
    ("GB", "Gallbladder meridian", "Galblaasmeridiaan", "Meridiano de la vesícula biliar"),
    ("LIV", "Liver meridian", "Levermeridiaan", "Meridiano del hígado"),
    ("DU", "Du Mai (Governing vessel)", "Du Mai (Gouverneursvat)", "Du Mai (Vaso gobernador)"),
    ("REN", "Ren Mai (Conception vessel)", "Ren Mai (Conceptievat)", "Ren Mai (Vaso concepción)"),
]
MIDLINE = {"DU", "REN"}
GROUPS = [
    ("MODEL", "Model", "Model", "Modelo"),
    ("BODY", "body", "lichaam", "cuerpo"),
    ("MERIDIANS", "Meridians", "Meridianen", "Meridianos"),
    ("POINTS", "Points", "Punten", "Puntos"),
]

def main():
    rows = [("KEY", "ENGLISH", "DUTCH", "SPANISH")]
    rows += GROUPS
    for code, en, nl, es in MERIDIANS:
        rows.append((code, en, nl, es))
        if code in MIDLINE:  # one part on the midline: no left and right names
            continue
        rows.append((code + "_L", en + " (left)", nl + " (links)", es + " (izquierdo)"))
        rows.append((code + "_R", en + " (right)", nl + " (rechts)", es + " (derecho)"))
    for code, *_ in MERIDIANS:
        path = os.path.join("content", "model", "points", code + ".csv")
        if not os.path.exists(path):
            continue
        with open(path, encoding="utf-8") as f:
            for r in csv.DictReader(f, delimiter=";"):
                name = f"{r['meridian']} {r['number']} {r['pinyin']}"
                rows.append((r["code"], name, name, name))
    with open(os.path.join("content", "localisation", "app.csv"), "w", encoding="utf-8", newline="\n") as f:
        for r in rows:
            f.write(";".join(r) + "\n")
    print(f"{len(rows) - 1} keys")

if __name__ == "__main__":
    main()
