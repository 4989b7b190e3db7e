import * as THREE from '../vendor/three/three.module.js';
import { makeParticles } from './particles.js';
import { skyMaterial } from './sky.js';

// The world's lit materials. Meshes that look alike (one colour, one alpha) draw with one material;
// a mesh whose look then changes takes a material of its own once, and from then on its colour and
// alpha are values of that material, so no program is built for a change of look.
export class Materials {
  constructor() {
    this.byLook = new Map();
    this.shared = new Map();
    this.made = false;
  }

  // The material of the look, shared with every mesh that has it.
  lit(color, alpha) {
    const look = lookKey(color, alpha);
    let shared = this.byLook.get(look);
    if (!shared) {
      const material = new THREE.MeshLambertMaterial();
      tuneLit(material, color, alpha);
      shared = { material, look, users: 0 };
      this.byLook.set(look, shared);
      this.shared.set(material, shared);
      this.made = true;
    }
    shared.users++;
    return shared.material;
  }

  // Gives the mesh its new look: a material shared with other meshes stays theirs.
  relook(mesh, color, alpha) {
    const shared = this.shared.get(mesh.material);
    if (shared && shared.users > 1) {
      shared.users--;
      mesh.material = shared.material.clone();
      this.made = true;
    } else if (shared) {
      this.byLook.delete(shared.look);
      this.shared.delete(shared.material);
    }
    tuneLit(mesh.material, color, alpha);
  }

  // A mesh no longer drawn lets go of its material; the last mesh of a look disposes of it.
  release(material) {
    const shared = this.shared.get(material);
    if (shared && --shared.users > 0) {
      return;
    }
    if (shared) {
      this.byLook.delete(shared.look);
      this.shared.delete(material);
    }
    material.dispose();
  }

  // Whether a material was made since the last call: the scene then has something to compile.
  takeMade() {
    const made = this.made;
    this.made = false;
    return made;
  }
}

// One hidden mesh of every kind of material the world may draw in play: lit and opaque, lit and
// see-through (a mesh fading out), the sky, sparks and lines. Compiling the scene builds their
// programs, so the first mesh of a kind to appear in play finds its program there; and while they
// stay, a program is never let go and built again when the last mesh of its kind goes.
export function spareMeshes(geometry) {
  const spares = new THREE.Group();
  spares.name = 'spare materials';
  spares.visible = false;
  for (const alpha of [1, 0.5]) {
    const material = new THREE.MeshLambertMaterial();
    tuneLit(material, new THREE.Color(1, 1, 1), alpha);
    const lit = new THREE.Mesh(geometry, material);
    lit.castShadow = true;
    lit.receiveShadow = true;
    spares.add(lit);
  }
  spares.add(new THREE.Mesh(geometry, skyMaterial(new THREE.Color(0, 0, 0), 1)));
  spares.add(makeParticles({ count: 0 }));
  const lines = new THREE.BufferGeometry();
  lines.setAttribute('position', new THREE.Float32BufferAttribute([0, 0, 0, 0, 0, 1], 3));
  lines.setAttribute('color', new THREE.Float32BufferAttribute([1, 1, 1, 1, 1, 1], 3));
  spares.add(new THREE.LineSegments(lines, new THREE.LineBasicMaterial({ vertexColors: true })));
  return spares;
}

function lookKey(color, alpha) {
  return `${color.r},${color.g},${color.b},${alpha}`;
}

// A see-through material draws with another program than an opaque one: only a change between
// the two asks three.js for it (and the spare meshes have built both).
function tuneLit(material, color, alpha) {
  material.color.copy(color);
  material.opacity = alpha;
  const transparent = alpha < 1;
  if (material.transparent !== transparent) {
    material.transparent = transparent;
    material.needsUpdate = true;
  }
}
