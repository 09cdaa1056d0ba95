# Copies a content folder and adds levels up to 32 (copies of the six, renumbered), to show that start-up does not grow with the levels. Usage: many-levels.py CONTENT OUT
import json, os, re, shutil, sys
src, dst = sys.argv[1], sys.argv[2]
shutil.rmtree(dst, ignore_errors=True); shutil.copytree(src, dst)
names = ["Menu"] + ["Level%02d" % i for i in range(1, 33)] + ["Demo", "SoundDemo", "HudDemo", "CameraDemo", "ElementsDemo"]
for i in range(7, 33):
    base = "Level%02d" % ((i - 1) % 6 + 1); new = "Level%02d" % i
    scene = open(os.path.join(src, "scenes", base + ".json")).read()
    scene = scene.replace('"asset": "%s"' % base, '"asset": "%s"' % new)
    open(os.path.join(dst, "scenes", new + ".json"), "w").write(scene)
    asset = open(os.path.join(src, "assets", "levels", base + ".json")).read()
    asset = re.sub(r'"index":\s*\d+', '"index": %d' % i, asset)
    open(os.path.join(dst, "assets", "levels", new + ".json"), "w").write(asset)
json.dump(names, open(os.path.join(dst, "scenes", "list.json"), "w"))
