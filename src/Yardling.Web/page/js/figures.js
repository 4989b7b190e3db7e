import * as THREE from '../vendor/three/three.module.js';
import { toThreePosition, toThreeRotation } from './axes.js';

// The figures' motion is made here, in the page: the game sends only the state each figure's
// animator plays ("walk", "win", ...) when it changes, and the page moves the figure's parts
// every frame it draws. A figure is an object whose animator plays one of the poses below; its
// parts are the objects directly under it. Parts named as legs and arms swing from their tops
// (a part left of the middle is the left one), the head nods at the neck, and the whole body
// rises and leans. A thrown knife is posed the same way, as a whole.

const tau = Math.PI * 2;

function stand(t) {
  const breath = Math.sin(t * 2.2);
  return { leftLeg: 0, rightLeg: 0, leftArm: 0.04 * breath, rightArm: 0.04 * breath, lift: 0.006 * breath, lean: 0, nod: 0 };
}

function stride(cadence, legSwing, armSwing, bounce, lean) {
  return (t) => {
    const phase = Math.sin(t * tau * cadence);
    return {
      leftLeg: legSwing * phase,
      rightLeg: -legSwing * phase,
      leftArm: -armSwing * phase,
      rightArm: armSwing * phase,
      lift: bounce * Math.abs(Math.cos(t * tau * cadence)),
      lean,
      nod: 0,
    };
  };
}

function talk(t) {
  return { ...stand(t), rightArm: 0.7 + 0.35 * Math.sin(t * 5), nod: 0.12 * Math.sin(t * 7) };
}

function reach(t) {
  const hand = Math.min(1, t * 4);
  return { ...stand(t), leftArm: 1.3 * hand, rightArm: 1.3 * hand, lean: 0.12 * hand };
}

function slump(t) {
  const sink = Math.min(1, t * 3);
  return { ...stand(t), leftArm: -0.15 * sink, rightArm: -0.15 * sink, lift: -0.05 * sink, lean: -0.1 * sink, nod: 0.45 * sink };
}

function cheer(t) {
  return { ...stand(t), leftArm: Math.PI * 0.9, rightArm: Math.PI * 0.9 + 0.25 * Math.sin(t * 9), lift: 0.12 * Math.abs(Math.sin(t * 6)) };
}

// A jump lasts a second in the air (the game's jump): up and down again, knees drawn up.
function jump(t) {
  const air = Math.min(1, t);
  const height = 4 * 0.45 * air * (1 - air);
  return { leftLeg: 0.5, rightLeg: 0.5, leftArm: 0.8, rightArm: 0.8, lift: height, lean: 0, nod: 0 };
}

function hopOnOneLeg(t) {
  return { ...stand(t), leftLeg: 1.1, leftArm: 0.5, rightArm: 0.5 };
}

// A thrown knife (the knife game's marker): it flies up turning over and over, and comes down
// point first into the ground, where it stays stuck, leaning a little.
const throwSeconds = 1.5;

function thrown(t) {
  const flight = Math.min(1, t / throwSeconds);
  return { ...still, lift: 4 * 0.8 * flight * (1 - flight), lean: -flight * Math.PI * 4 - 0.35 * flight };
}

function stuck() {
  return { ...still, lean: -0.35 };
}

const still = { leftLeg: 0, rightLeg: 0, leftArm: 0, rightArm: 0, lift: 0, lean: 0, nod: 0 };

export const poses = {
  'idle': stand,
  'ready': stand,
  'done': stand,
  'walk': stride(1.6, 0.5, 0.4, 0.03, 0),
  'run': stride(2.6, 0.9, 0.8, 0.07, 0.15),
  'talk': talk,
  'do': reach,
  'action': reach,
  'ball-take': reach,
  'fail': slump,
  'win': cheer,
  'jump': jump,
  'jump-fly': jump,
  'jump-idle': stand,
  'jump-win': cheer,
  'jump-fail': slump,
  '1-legs': hopOnOneLeg,
  '2-legs': stand,
  'throw': thrown,
  'stuck': stuck,
};

const limbs = [
  [/leg|boot|shoe|foot/i, 'Leg'],
  [/\barm\b|\bhand\b|sleeve/i, 'Arm'],
];
const heads = /head|face|hair|bow|cap|scarf|hat/i;

const scratch = {
  root: new THREE.Matrix4(),
  rootInverse: new THREE.Matrix4(),
  part: new THREE.Matrix4(),
  position: new THREE.Vector3(),
  quaternion: new THREE.Quaternion(),
  scale: new THREE.Vector3(),
};

function matrixOf(entry, target) {
  scratch.position.fromArray(toThreePosition(entry.position ?? [0, 0, 0]));
  scratch.quaternion.fromArray(toThreeRotation(entry.rotation ?? [0, 0, 0, 1]));
  scratch.scale.fromArray(entry.scale ?? [1, 1, 1]);
  return target.compose(scratch.position, scratch.quaternion, scratch.scale);
}

// A turn about the figure's side axis by an angle, around a point of the figure.
function turnAbout(y, z, angle) {
  return new THREE.Matrix4().makeTranslation(0, y, z)
    .multiply(new THREE.Matrix4().makeRotationX(angle))
    .multiply(new THREE.Matrix4().makeTranslation(0, -y, -z));
}

export class Figures {
  constructor() {
    this.seen = new Map();
    // What a test can read: each figure's pose as last drawn.
    this.drawn = new Map();
  }

  // Moves the figures' parts for this moment; gives back the ids of the parts it moved.
  pose(views, objects, now) {
    const posed = new Set();
    const parts = new Map();
    for (const [id, entry] of objects) {
      if (entry.parent !== undefined && entry.parent !== null) {
        if (!parts.has(entry.parent)) {
          parts.set(entry.parent, []);
        }
        parts.get(entry.parent).push(id);
      }
    }
    for (const [id, entry] of objects) {
      const animator = entry.animator;
      const pose = animator && poses[animator.state];
      if (!pose) {
        this.seen.delete(id);
        this.drawn.delete(id);
        continue;
      }
      let seen = this.seen.get(id);
      if (!seen || seen.state !== animator.state) {
        seen = { state: animator.state, since: now };
        this.seen.set(id, seen);
      }
      const shape = pose((now - seen.since) * (animator.speed ?? 1));
      this.drawn.set(id, { name: entry.name, state: animator.state, ...shape });
      this.poseParts(views, objects, entry, parts.get(id) ?? [], shape, posed);
    }
    for (const id of this.seen.keys()) {
      if (!objects.has(id)) {
        this.seen.delete(id);
        this.drawn.delete(id);
      }
    }
    return posed;
  }

  poseParts(views, objects, figure, ids, shape, posed) {
    const root = matrixOf(figure, scratch.root);
    scratch.rootInverse.copy(root).invert();
    for (const id of ids) {
      const view = views.get(id);
      const part = objects.get(id);
      if (!view || !part) {
        continue;
      }
      // The part in the figure's own frame.
      const local = matrixOf(part, scratch.part).premultiply(scratch.rootInverse);
      local.decompose(scratch.position, scratch.quaternion, scratch.scale);
      const [x, y, z, height] = [scratch.position.x, scratch.position.y, scratch.position.z, scratch.scale.y];
      const name = part.name ?? '';
      const limb = limbs.find(([pattern]) => pattern.test(name));
      let angle = 0;
      let pivotY = 0;
      if (limb) {
        angle = shape[(x < 0 ? 'left' : 'right') + limb[1]];
        pivotY = y + height / 2;
      } else if (heads.test(name)) {
        angle = shape.nod;
        pivotY = y - height / 2;
      }
      // The limb or head turns first, then the whole body leans from its feet and rises.
      const motion = new THREE.Matrix4().makeTranslation(0, shape.lift, 0)
        .multiply(turnAbout(0, 0, shape.lean))
        .multiply(turnAbout(pivotY, z, angle))
        .multiply(local)
        .premultiply(root);
      motion.decompose(view.group.position, view.group.quaternion, view.group.scale);
      posed.add(id);
    }
  }
}
