// The page's copy of what the game shows: a full snapshot, then each difference applied to it,
// as the host computes them. Keyed lists are kept as maps by id. A difference names a new entry
// whole and a changed one by its id and the fields that changed (null for a field that is gone),
// a part of it that was there by the part's fields that changed;
// an entry that changed becomes a new object, so a view can tell what to redraw by comparing the
// entry it drew with the current one.

const keyedLists = [
  ['cycles', 'cyclesChanged', 'cyclesRemoved'],
  ['tracks', 'tracksChanged', 'tracksRemoved'],
  ['cameras', 'camerasChanged', 'camerasRemoved'],
  ['objects', 'objectsChanged', 'objectsRemoved'],
  ['routes', 'routesChanged', 'routesRemoved'],
  ['sounds', 'soundsChanged', 'soundsRemoved'],
  ['videos', 'videosChanged', 'videosRemoved'],
  ['elements', 'elementsChanged', 'elementsRemoved'],
];

function byId(entries) {
  const map = new Map();
  for (const entry of entries ?? []) {
    map.set(entry.id, entry);
  }
  return map;
}

// The turn a spin (degrees a second about its axis) makes in the time, as a quaternion [x, y, z, w] of the game.
function turnOf(spin, seconds) {
  const length = Math.hypot(...spin);
  if (length === 0) {
    return [0, 0, 0, 1];
  }
  const half = (length * seconds * Math.PI) / 360;
  const sin = Math.sin(half) / length;
  return [spin[0] * sin, spin[1] * sin, spin[2] * sin, Math.cos(half)];
}

function multiply([ax, ay, az, aw], [bx, by, bz, bw]) {
  return [
    aw * bx + ax * bw + ay * bz - az * by,
    aw * by + ay * bw + az * bx - ax * bz,
    aw * bz + az * bw + ax * by - ay * bx,
    aw * bw - ax * bx - ay * by - az * bz,
  ];
}

function cross([ax, ay, az], [bx, by, bz]) {
  return [ay * bz - az * by, az * bx - ax * bz, ax * by - ay * bx];
}

function rotate([x, y, z, w], v) {
  const t = cross([x, y, z], v).map((value) => 2 * value);
  const u = cross([x, y, z], t);
  return [0, 1, 2].map((axis) => v[axis] + w * t[axis] + u[axis]);
}

function isPart(value) {
  return typeof value === 'object' && value !== null && !Array.isArray(value);
}

// The entry as it was with the changed fields put in and those that are gone taken out. A part of
// the entry that was there (a renderer, an image) comes as the part's own changed fields.
function withFields(entry, fields) {
  if (!entry) {
    return fields;
  }
  const changed = { ...entry };
  for (const [name, value] of Object.entries(fields)) {
    if (value === null) {
      delete changed[name];
    } else if (isPart(value) && isPart(entry[name])) {
      changed[name] = withFields(entry[name], value);
    } else {
      changed[name] = value;
    }
  }
  return changed;
}

export class FrameState {
  constructor() {
    this.frame = -1;
    this.version = 0;
    this.screenWidth = 1024;
    this.screenHeight = 768;
    // The language the game's texts are in; what the page writes itself (captions) follows it.
    this.language = 'en';
    this.environment = {};
    this.debugLines = [];
    this.gameTime = 0;
    this.realTime = undefined;
    this.pace = 1;
    // The game time one of the game's frames took, between the last two frames the page was sent.
    this.frameTime = 0;
    this.receivedAt = 0;
    this.hasMovers = false;
    this.soundsMove = false;
    for (const [name] of keyedLists) {
      this[name] = new Map();
    }
  }

  get hasFrame() {
    return this.frame >= 0;
  }

  // Takes a full snapshot; gives back the sounds and movies it started.
  reset(snapshot) {
    this.frame = snapshot.frame;
    this.screenWidth = snapshot.screenWidth;
    this.screenHeight = snapshot.screenHeight;
    this.language = snapshot.language ?? 'en';
    this.environment = snapshot.environment ?? {};
    this.debugLines = snapshot.debugLines ?? [];
    this.cycles = byId(snapshot.cycles);
    this.tracks = byId(snapshot.tracks);
    this.cameras = byId(snapshot.cameras);
    this.objects = byId(snapshot.objects);
    this.routes = byId(snapshot.routes);
    this.sounds = byId(snapshot.sounds);
    this.videos = byId(snapshot.videos);
    this.elements = byId(snapshot.interface?.elements);
    this.realTime = undefined;
    this.clocks(snapshot);
    this.version++;
    return { sounds: snapshot.soundsStarted ?? [], movies: snapshot.moviesStarted ?? [] };
  }

  // Applies a difference; false when it was made from a frame this page does not show.
  // One that names no frame it was made from is from the frame before its own.
  apply(difference) {
    if ((difference.fromFrame ?? difference.frame - 1) !== this.frame) {
      return false;
    }
    const before = this.frame;
    this.frame = difference.frame;
    this.screenWidth = difference.screenWidth ?? this.screenWidth;
    this.screenHeight = difference.screenHeight ?? this.screenHeight;
    this.language = difference.language ?? this.language;
    this.environment = difference.environment ?? this.environment;
    this.debugLines = difference.debugLines ?? this.debugLines;
    for (const [name, changed, removed] of keyedLists) {
      const map = this[name];
      for (const id of difference[removed] ?? []) {
        map.delete(id);
      }
      for (const fields of difference[changed] ?? []) {
        map.set(fields.id, withFields(map.get(fields.id), fields));
      }
    }
    this.clocks(difference, before);
    this.version++;
    return true;
  }

  // The game time now: the last frame's, moved on at the pace the game time kept between the last two frames,
  // so that steady movers move smoothly until the host's next message, but never by more than the game time of
  // one of the game's frames: a host that falls behind is shown where it is, not where the page guesses it will be.
  gameTimeAt(now) {
    const seconds = Math.max(now - this.receivedAt, 0) / 1000;
    return this.gameTime + Math.min(this.pace * seconds, this.frameTime);
  }

  // Where an object, a sound or a camera is at the game time: one that moves carries its velocity and the game time it was at
  // its position; one that spins about a pivot turns about it.
  positionOf(entry, gameTime) {
    const position = entry.position ?? [0, 0, 0];
    const seconds = gameTime - entry.since;
    if (entry.velocity) {
      return [0, 1, 2].map((axis) => position[axis] + entry.velocity[axis] * seconds);
    }
    if (entry.spin && entry.pivot) {
      const offset = rotate(turnOf(entry.spin, seconds), position.map((value, axis) => value - entry.pivot[axis]));
      return offset.map((value, axis) => entry.pivot[axis] + value);
    }
    return position;
  }

  // How an object or a camera is turned at the game time: one that spins carries its spin and the game time it had its rotation at.
  rotationOf(entry, gameTime) {
    const rotation = entry.rotation ?? [0, 0, 0, 1];
    return entry.spin ? multiply(turnOf(entry.spin, gameTime - entry.since), rotation) : rotation;
  }

  // The objects as they stand at the game time: each steady mover's or spinner's entry with its pose moved on.
  objectsAt(gameTime) {
    if (!this.hasMovers) {
      return this.objects;
    }
    const now = new Map();
    for (const [id, entry] of this.objects) {
      now.set(id, entry.velocity || entry.spin
        ? { ...entry, position: this.positionOf(entry, gameTime), rotation: this.rotationOf(entry, gameTime) }
        : entry);
    }
    return now;
  }

  // Takes the frame's clocks (with the game time a frame took since the frame before, the page's last) and notes whether
  // anything moves on by itself: a steady mover, a route's marching dots, a fading or filling element, a moving sound or a moving camera. A frame that names no
  // real time ran at the game's normal pace since the page's last: its real time is as far ahead of its game time as the page's was
  // (a full snapshot that names none: not ahead at all).
  clocks(message, before) {
    const ahead = this.realTime === undefined ? 0 : this.realTime - this.gameTime;
    const realTime = message.realTime ?? message.gameTime + ahead;
    if (this.realTime !== undefined && realTime > this.realTime) {
      this.pace = Math.max(0, (message.gameTime - this.gameTime) / (realTime - this.realTime));
    }
    this.frameTime = before !== undefined && message.frame > before
      ? Math.max(0, (message.gameTime - this.gameTime) / (message.frame - before))
      : 0;
    this.gameTime = message.gameTime;
    this.realTime = realTime;
    this.receivedAt = performance.now();
    this.hasMovers = false;
    for (const entry of this.objects.values()) {
      if (entry.velocity || entry.spin) {
        this.hasMovers = true;
        break;
      }
    }
    for (const route of this.routes.values()) {
      this.hasMovers ||= (route.speed ?? 0) > 0;
    }
    for (const element of this.elements.values()) {
      this.hasMovers ||= Boolean(element.alphaRate || element.image?.fillRate);
    }
    this.soundsMove = false;
    for (const sound of this.sounds.values()) {
      this.soundsMove ||= Boolean(sound.velocity);
    }
    this.hasMovers ||= this.soundsMove;
    for (const camera of this.cameras.values()) {
      this.hasMovers ||= camera.since !== undefined;
    }
    // A value that follows a running clock moves on by itself.
    for (const cycle of this.cycles.values()) {
      this.hasMovers ||= Boolean(cycle.rate);
    }
  }

  // The camera the world is seen through at the game time (the main one, else the first), moved and turned on as it goes.
  mainCameraAt(gameTime) {
    const camera = this.mainCamera();
    if (camera?.since === undefined) {
      return camera;
    }
    const at = steppedTime(camera, gameTime);
    return { ...camera, position: this.positionOf(camera, at), rotation: this.rotationOf(camera, at) };
  }

  // The camera the world is seen through: the main one, else the first.
  mainCamera() {
    let first = null;
    for (const camera of this.cameras.values()) {
      if (camera.main) {
        return camera;
      }
      first ??= camera;
    }
    return first;
  }
}

// A camera that moves only at the game's physics steps is moved on by whole steps since its pose, and
// stands still between them as the game's does. A time that falls on a step counts it, whatever its rounding.
function steppedTime(camera, gameTime) {
  if (!camera.step) {
    return gameTime;
  }
  const steps = Math.max(0, Math.floor((gameTime - camera.since) / camera.step + 1e-3));
  return camera.since + steps * camera.step;
}
