#!/usr/bin/env python3
"""Writes the twelve shipped level files from a few numbers per level.

Run from the repository root: python3 tools/make_levels.py
The JSON it writes under src/Emberwake.Content/Data/levels/ is what the game reads; this script is
only the way they were laid out. The same numbers always give the same files.
"""
import json
import math
import os
import random
import re

OUT = os.path.join(os.path.dirname(__file__), "..", "src", "Emberwake.Content", "Data", "levels")
LEVELS = 12

# Evolve points by obstacle size.
POINTS = {"Crate": 1, "Hut": 2, "TimberTower": 2, "Watchtower": 3, "StoneWall": 3}
HEALTH = {"Crate": 20, "Hut": 40, "TimberTower": 50, "Watchtower": 70, "StoneWall": 90}


def lerp(a, b, t):
    return a + (b - a) * t


def r2(v):
    return round(v, 2)


def track_points(rng, length, bend):
    """Control points every ~35 units; the heading sways with an amplitude that grows with the level."""
    count = max(2, round(length / 35.0))
    step = length / count
    phase = rng.uniform(0, math.tau)
    freq = rng.uniform(0.55, 0.8)
    x, z, points = 0.0, 0.0, [[0.0, 0.0, 0.0]]
    for i in range(1, count + 1):
        heading = bend * math.sin(i * freq + phase) - bend * math.sin(phase)
        x += step * math.sin(heading)
        z += step * math.cos(heading)
        points.append([r2(x), 0.0, r2(z)])
    return points


def templates_for(t):
    """Early levels are mostly timber and crates; later ones add stone and watchtowers."""
    pool = ["TimberTower", "TimberTower", "Crate", "Hut"]
    if t > 0.2:
        pool += ["Watchtower", "StoneWall"]
    if t > 0.6:
        pool += ["StoneWall", "Watchtower"]
    return pool


def obstacle(rng, template, t):
    return {
        "template": template,
        "rotation": r2(rng.uniform(-25, 25)),
        "evolvePoints": POINTS[template],
        "health": int(HEALTH[template] * lerp(1.0, 1.8, t)),
    }


def soldiers_for(rng, template, t):
    many = 2 if template in ("TimberTower", "Watchtower", "StoneWall") and rng.random() < t else 1
    offsets = [[0.0, 0.0, 0.0]] if many == 1 else [[-0.6, 0.0, 0.0], [0.6, 0.0, 0.0]]
    return offsets


def level(index):
    rng = random.Random(1000 + index)
    t = index / (LEVELS - 1)
    length = lerp(360, 540, t)
    obstacles_count = round(lerp(16, 24, t))
    clusters = round(lerp(6, 10, t))
    pool = templates_for(t)

    obstacles = []
    for i in range(obstacles_count):
        at = lerp(0.08, 0.9, (i + rng.uniform(0.1, 0.9)) / obstacles_count)
        template = rng.choice(pool)
        o = {"template": template, "at": r2(at), "side": r2(rng.uniform(-4.5, 4.5))}
        o.update(obstacle(rng, template, t))
        o.pop("template")
        o = {"template": template, **o}
        # Soldiers on about a third of the obstacles, a few more as the levels go on.
        if i % 3 == 1 or (t > 0.5 and i % 7 == 0):
            o["soldiers"] = soldiers_for(rng, template, t)
        obstacles.append(o)

    pickups = []
    for i in range(clusters):
        at = lerp(0.06, 0.93, (i + 0.5) / clusters) + rng.uniform(-0.02, 0.02)
        pickups.append({"at": r2(at), "side": r2(rng.uniform(-3, 3)), "count": rng.randint(5, 9), "spacing": 2.0, "points": 1})

    arena_obstacles = []
    arena_count = round(lerp(6, 10, t))
    spots = [(x, z) for z in (-2.0, 4.0, 10.0) for x in (-9.0, -3.0, 3.0, 9.0)]
    rng.shuffle(spots)
    arena_pool = ["TimberTower", "Hut", "Crate", "Watchtower", "StoneWall"]
    for i in range(arena_count):
        x, z = spots[i]
        template = arena_pool[i % len(arena_pool)]
        o = {"template": template, "position": [r2(x + rng.uniform(-1, 1)), r2(z + rng.uniform(-1, 1))]}
        o.update(obstacle(rng, template, t))
        if i < 2:
            o["soldiers"] = [[0.0, 0.0, 0.0]]
        arena_obstacles.append(o)

    floor_soldiers = []
    floor_count = round(lerp(4, 8, t)) - 2
    for i in range(floor_count):
        angle = math.tau * i / max(1, floor_count) + rng.uniform(-0.3, 0.3)
        floor_soldiers.append([r2(11.5 * math.sin(angle)), r2(2.5 + 10.5 * math.cos(angle))])

    return {
        "name": f"Level {index + 1}",
        "track": {"points": track_points(rng, length, lerp(0.22, 0.5, t)), "groundWidth": 14},
        "playerStart": 0.0,
        "obstacles": obstacles,
        "pickups": pickups,
        "triggerGroups": [{"name": "LevelProgression", "triggers": [{"name": "LevelEnd", "at": 0.99}]}],
        "arena": {
            "distance": 2,
            "size": 30,
            "wallHeight": 3,
            "playerStart": [0, -10],
            "obstacles": arena_obstacles,
            "soldiers": floor_soldiers,
        },
    }


def compact(text):
    """Number lists on one line, and each obstacle, cluster and trigger on one line, for readable files."""
    text = re.sub(r"\[\s*([-0-9.,\s]+?)\s*\]", lambda m: "[" + ", ".join(v.strip() for v in m.group(1).split(",")) + "]", text)
    return re.sub(r"\{\s*(\"(?:template|at|name\": \"LevelEnd)[^{}]*?)\s*\}", lambda m: "{ " + re.sub(r"\s*\n\s*", " ", m.group(1)) + " }", text)


def main():
    os.makedirs(OUT, exist_ok=True)
    for i in range(LEVELS):
        path = os.path.join(OUT, f"level{i + 1:02d}.json")
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            f.write(compact(json.dumps(level(i), indent=2)) + "\n")


if __name__ == "__main__":
    main()
