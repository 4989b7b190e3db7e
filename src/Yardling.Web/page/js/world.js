import * as THREE from '../vendor/three/three.module.js';
import { toThreePosition, toThreeRotation } from './axes.js';
import { Figures } from './figures.js';
import { isSkyDome, skyMaterial, tuneSky } from './sky.js';
import { Materials, spareMeshes } from './materials.js';
import { makeParticles, moveParticles } from './particles.js';
import { contained } from './contained.js';
import { RouteDots } from './route-dots.js';
import { environmentFollowedAt, objectsFollowedAt } from './keyframes.js';

// three.js lights without the old π factor: a light of intensity 1 lights a facing white surface
// fully white, as the game's lights do.
const lightScale = Math.PI;

// How far around the spot the camera looks at shadows are drawn, and how far the sun stands off.
const shadowReach = 24;
const skyOrder = 1e6;
const sunDistance = 80;

const shapes = {
  box: () => new THREE.BoxGeometry(1, 1, 1),
  sphere: () => new THREE.SphereGeometry(0.5, 32, 16),
  capsule: () => new THREE.CapsuleGeometry(0.5, 1, 8, 16),
  cylinder: () => new THREE.CylinderGeometry(0.5, 0.5, 2, 24),
  plane: () => new THREE.PlaneGeometry(10, 10).rotateX(-Math.PI / 2),
  quad: () => new THREE.PlaneGeometry(1, 1),
};

function gameColor([r, g, b]) {
  return new THREE.Color().setRGB(r, g, b, THREE.SRGBColorSpace);
}

// Draws the game's world: the objects that show something, with their world poses, the routes' dots, the lights,
// the fog and ambient light, and the view of the main camera with its background.
export class World {
  constructor(renderer) {
    this.renderer = renderer;
    this.renderer.shadowMap.enabled = true;
    // The shadows are drawn afresh every other frame: a figure's shadow a frame behind is not seen,
    // and a phone keeps the time.
    this.renderer.shadowMap.autoUpdate = false;
    this.renders = 0;
    this.scene = new THREE.Scene();
    this.ambient = new THREE.AmbientLight(0x000000, lightScale);
    this.scene.add(this.ambient);
    this.perspective = new THREE.PerspectiveCamera();
    this.orthographic = new THREE.OrthographicCamera();
    this.camera = null;
    this.views = new Map();
    this.geometries = new Map();
    this.materials = new Materials();
    this.scene.add(spareMeshes(this.geometry('box')));
    // The scene has something to compile before it is drawn: a new material, a light come or gone.
    this.uncompiled = true;
    this.compiling = null;
    this.lines = null;
    this.drawnLines = null;
    this.drawnEnvironment = null;
    this.figures = new Figures();
    this.posed = new Set();
    this.routeDots = new RouteDots(this.scene, (renderer, scale) => this.makeMesh(renderer, scale), (material) => this.materials.release(material));
    this.width = 1;
    this.height = 1;
  }

  resize(width, height, pixelRatio) {
    this.width = Math.max(1, width);
    this.height = Math.max(1, height);
    this.renderer.setPixelRatio(pixelRatio);
    this.renderer.setSize(this.width, this.height, false);
  }

  // Brings the drawing up to the game's state at this moment (seconds of page time); true while
  // something moves by itself between the game's frames, so the page keeps drawing.
  sync(state, now) {
    const gameTime = state.gameTimeAt(now * 1000);
    this.syncObjects(objectsFollowedAt(state, gameTime));
    const objects = state.objectsAt(gameTime);
    const moving = this.syncMotion(state, objects, now) || state.hasMovers;
    this.moveOn(objects);
    this.routeDots.sync(state.routes, gameTime);
    this.syncEnvironment(environmentFollowedAt(state, gameTime));
    this.syncLines(state.debugLines);
    this.syncCamera(state.mainCameraAt(gameTime));
    this.aimSuns();
    this.compile();
    return moving || this.compiling !== null;
  }

  // What a scene draws is compiled as soon as it comes in (a location does behind its fade), so
  // that no frame in play waits for a program to link. Where the browser links programs on a
  // thread of its own, the world is drawn again once they are ready, and until then the last
  // picture stays.
  compile() {
    this.uncompiled ||= this.materials.takeMade();
    if (!this.uncompiled || !this.camera || this.compiling) {
      return;
    }
    this.uncompiled = false;
    if (!this.renderer.extensions.has('KHR_parallel_shader_compile')) {
      this.renderer.compile(this.scene, this.camera);
      this.finishPrograms();
      return;
    }
    const compiling = this.renderer.compileAsync(this.scene, this.camera).then(() => this.finishPrograms()).finally(() => {
      if (this.compiling === compiling) {
        this.compiling = null;
      }
    });
    this.compiling = compiling;
  }

  // A program is finished (its link checked, its uniforms looked up) the first time it draws,
  // which waits for the driver. A program built for a kind of thing not yet seen would finish in
  // the frame that first shows one, as the player plays; it is finished now instead.
  finishPrograms() {
    for (const program of this.renderer.info.programs ?? []) {
      program.getUniforms();
    }
  }

  // Steady movers and spinners stand where they have got to by now; the parts of a posed figure were placed with it.
  moveOn(objects) {
    for (const [id, entry] of objects) {
      if ((entry.velocity || entry.spin) && !this.posed.has(id)) {
        const group = this.views.get(id)?.group;
        group?.position.fromArray(toThreePosition(entry.position));
        group?.quaternion.fromArray(toThreeRotation(entry.rotation));
      }
    }
  }

  syncMotion(state, objects, now) {
    let sparks = false;
    for (const view of this.views.values()) {
      if (view.particles) {
        contained('particles', () => moveParticles(view.particles, now));
        sparks = true;
      }
    }
    const posed = this.figures.pose(this.views, objects, now);
    for (const id of this.posed) {
      const view = this.views.get(id);
      if (view && !posed.has(id)) {
        placeView(view, view.entry);
      }
    }
    this.posed = posed;
    return sparks || posed.size > 0;
  }

  // A sun's shadows cover the ground around where the camera looks: the light keeps its
  // direction and moves to shine on that spot.
  aimSuns() {
    if (!this.camera) {
      return;
    }
    const forward = new THREE.Vector3(0, 0, -1).applyQuaternion(this.camera.quaternion);
    const focus = this.camera.position.clone().addScaledVector(forward, shadowReach / 2);
    focus.y = 0;
    for (const view of this.views.values()) {
      const sun = view.light;
      if (!sun?.isDirectionalLight) {
        continue;
      }
      const direction = new THREE.Vector3(0, 0, -1).applyQuaternion(view.group.quaternion);
      view.group.updateMatrixWorld();
      sun.position.copy(view.group.worldToLocal(focus.clone().addScaledVector(direction, -sunDistance)));
      sun.target.position.copy(view.group.worldToLocal(focus.clone())).sub(sun.position);
    }
  }

  // Draws the world; false while its programs are still being built, when the last picture stays.
  render() {
    if (this.compiling) {
      return false;
    }
    this.renderer.shadowMap.needsUpdate = this.renders++ % 2 === 0;
    if (this.camera) {
      this.renderer.render(this.scene, this.camera);
    } else {
      this.renderer.setClearColor(0x000000, 1);
      this.renderer.clear();
    }
    return true;
  }

  syncObjects(objects) {
    for (const [id, view] of this.views) {
      if (!objects.has(id)) {
        this.disposeView(view);
        this.views.delete(id);
      }
    }
    for (const [id, entry] of objects) {
      let view = this.views.get(id);
      if (!view) {
        view = { group: new THREE.Group(), entry: null, mesh: null, light: null, particles: null, meshKey: null, lookKey: null, lightKey: null };
        this.scene.add(view.group);
        this.views.set(id, view);
      }
      if (view.entry !== entry) {
        this.updateView(view, entry);
      }
    }
  }

  updateView(view, entry) {
    view.entry = entry;
    view.group.name = entry.name ?? '';
    placeView(view, entry);

    // A mesh is made anew only for another shape; a new colour or alpha changes its material's values.
    const scale = entry.scale ?? [1, 1, 1];
    // A renderer switched off hides its mesh, kept for when it is switched on again.
    const meshKey = entry.renderer ? meshKeyOf(entry.renderer, scale) : view.meshKey;
    if (view.mesh) {
      view.mesh.visible = Boolean(entry.renderer);
    }
    if (meshKey !== view.meshKey) {
      this.removeChild(view, 'mesh');
      view.meshKey = meshKey;
      view.lookKey = null;
      if (entry.renderer) {
        view.mesh = this.makeMesh(entry.renderer, scale);
        view.lookKey = lookKeyOf(entry.renderer);
        if (view.mesh) {
          view.group.add(view.mesh);
        }
      }
    } else if (view.mesh && entry.renderer) {
      const lookKey = lookKeyOf(entry.renderer);
      if (lookKey !== view.lookKey) {
        view.lookKey = lookKey;
        this.relook(view.mesh, entry.renderer);
      }
      if (view.mesh.userData.sky) {
        view.mesh.renderOrder = skyOrderOf(scale);
      }
    }

    // A light the day's clock turns and dims every frame is changed in place, not made anew; a sun
    // that once cast shadows goes on casting them, only so faintly that none shows, since a light
    // that starts or stops casting them changes every lit program.
    const castsShadows = entry.light?.type !== 'point' && (entry.light?.shadowStrength > 0 || Boolean(view.light?.castShadow));
    const lightKey = entry.light ? `${entry.light.type}:${castsShadows}` : null;
    if (lightKey !== view.lightKey) {
      this.removeChild(view, 'light');
      view.lightKey = lightKey;
      this.uncompiled = true;
      if (entry.light) {
        view.light = makeLight(entry.light, castsShadows);
        view.group.add(view.light);
      }
    }
    if (entry.light) {
      tuneLight(view.light, entry.light);
    }

    if (!entry.particles) {
      this.removeChild(view, 'particles');
    } else if (view.particles) {
      view.particles.userData.settings = entry.particles;
    } else {
      view.particles = makeParticles(entry.particles);
      view.group.add(view.particles);
    }
  }

  geometry(shape) {
    if (!this.geometries.has(shape)) {
      this.geometries.set(shape, shapes[shape]());
    }
    return this.geometries.get(shape);
  }

  makeMesh(renderer, scale) {
    const shape = shapeOf(renderer);
    if (!shapes[shape]) {
      return null;
    }
    const [r, g, b, a] = colorOf(renderer);
    if (isSkyDome(shape, scale)) {
      const dome = new THREE.Mesh(this.geometry(shape), skyMaterial(gameColor([r, g, b]), a));
      dome.userData.sky = true;
      dome.renderOrder = skyOrderOf(scale);
      this.uncompiled = true;
      return dome;
    }
    const mesh = new THREE.Mesh(this.geometry(shape), this.materials.lit(gameColor([r, g, b]), a));
    mesh.castShadow = true;
    mesh.receiveShadow = true;
    return mesh;
  }

  relook(mesh, renderer) {
    const [r, g, b, a] = colorOf(renderer);
    if (mesh.userData.sky) {
      tuneSky(mesh.material, gameColor([r, g, b]), a);
    } else {
      this.materials.relook(mesh, gameColor([r, g, b]), a);
    }
  }

  removeChild(view, part) {
    const child = view[part];
    if (!child) {
      return;
    }
    view.group.remove(child);
    if (child.isMesh && !child.userData.sky) {
      this.materials.release(child.material);
    } else {
      child.material?.dispose();
    }
    if (child.isPoints) {
      child.geometry.dispose();
    }
    child.dispose?.();
    view[part] = null;
  }

  disposeView(view) {
    this.removeChild(view, 'mesh');
    this.removeChild(view, 'light');
    this.removeChild(view, 'particles');
    this.scene.remove(view.group);
  }

  syncEnvironment(environment) {
    if (environment === this.drawnEnvironment) {
      return;
    }
    this.drawnEnvironment = environment;
    this.ambient.color.copy(gameColor(environment.ambient ?? [0, 0, 0]));
    if (!environment.fog) {
      this.scene.fog = null;
      return;
    }
    // Fog that changes colour or distance is the same fog: only another kind of fog changes the programs.
    const linear = environment.fogMode === 'linear';
    if (Boolean(this.scene.fog?.isFog) !== linear || !this.scene.fog) {
      this.scene.fog = linear ? new THREE.Fog() : new THREE.FogExp2();
      this.uncompiled = true;
    }
    const fog = this.scene.fog;
    fog.color.copy(gameColor(environment.fogColor ?? [0.5, 0.5, 0.5]));
    if (linear) {
      fog.near = environment.fogStart ?? 0;
      fog.far = environment.fogEnd ?? 300;
    } else {
      fog.density = environment.fogDensity ?? 0.01;
    }
  }

  syncLines(lines) {
    if (lines === this.drawnLines) {
      return;
    }
    this.drawnLines = lines;
    if (this.lines) {
      this.scene.remove(this.lines);
      this.lines.geometry.dispose();
      this.lines.material.dispose();
      this.lines = null;
    }
    if (!lines.length) {
      return;
    }
    const points = [];
    const colors = [];
    for (const line of lines) {
      points.push(...toThreePosition(line.from), ...toThreePosition(line.to));
      const color = gameColor(line.color);
      colors.push(color.r, color.g, color.b, color.r, color.g, color.b);
    }
    const geometry = new THREE.BufferGeometry();
    geometry.setAttribute('position', new THREE.Float32BufferAttribute(points, 3));
    geometry.setAttribute('color', new THREE.Float32BufferAttribute(colors, 3));
    this.lines = new THREE.LineSegments(geometry, new THREE.LineBasicMaterial({ vertexColors: true }));
    this.scene.add(this.lines);
  }

  syncCamera(entry) {
    if (!entry) {
      this.camera = null;
      return;
    }
    const aspect = this.width / this.height;
    let camera;
    if (entry.orthographic) {
      camera = this.orthographic;
      const size = entry.orthographicSize ?? 5;
      camera.left = -size * aspect;
      camera.right = size * aspect;
      camera.top = size;
      camera.bottom = -size;
    } else {
      camera = this.perspective;
      camera.fov = entry.fieldOfView ?? 60;
      camera.aspect = aspect;
    }
    camera.near = entry.near ?? 0.3;
    camera.far = entry.far ?? 1000;
    camera.position.fromArray(toThreePosition(entry.position ?? [0, 0, 0]));
    camera.quaternion.fromArray(toThreeRotation(entry.rotation ?? [0, 0, 0, 1]));
    camera.updateProjectionMatrix();
    this.camera = camera;
    this.renderer.setClearColor(gameColor(entry.background ?? [0, 0, 0]), 1);
    this.scene.background = null;
  }
}

// A named model has no art yet: it stands as a box in its colour.
function shapeOf(renderer) {
  return renderer.model ? 'box' : renderer.shape;
}

function colorOf(renderer) {
  return renderer.materials?.[0]?.color ?? [1, 1, 1, 1];
}

function meshKeyOf(renderer, scale) {
  const shape = shapeOf(renderer);
  return `${shape}:${isSkyDome(shape, scale)}`;
}

function lookKeyOf(renderer) {
  return colorOf(renderer).join(',');
}

// The sky draws after everything solid and before everything see-through, so only the pixels
// nothing solid covers are shaded and a fading thing is seen against the sky; of two domes
// cross-fading, the inner (the smaller) draws last, over the outer one.
function skyOrderOf(scale) {
  return -skyOrder - Math.max(...scale);
}

function placeView(view, entry) {
  view.group.position.fromArray(toThreePosition(entry.position ?? [0, 0, 0]));
  view.group.quaternion.fromArray(toThreeRotation(entry.rotation ?? [0, 0, 0, 1]));
  view.group.scale.fromArray(entry.scale ?? [1, 1, 1]);
}

function tuneLight(made, light) {
  made.color.copy(gameColor(light.color ?? [1, 1, 1]));
  made.intensity = (light.intensity ?? 1) * lightScale;
  if (made.isPointLight) {
    made.distance = light.range ?? 10;
  } else if (made.castShadow) {
    made.shadow.intensity = Math.min(1, Math.max(0, light.shadowStrength ?? 0));
  }
}

function makeLight(light, castsShadows) {
  if (light.type === 'point') {
    return new THREE.PointLight(0xffffff, 1, light.range ?? 10, 1);
  }
  // A directional light shines along its object's forward axis, which is three's -z.
  const sun = new THREE.DirectionalLight(0xffffff, 1);
  sun.target.position.set(0, 0, -1);
  sun.add(sun.target);
  if (castsShadows) {
    sun.castShadow = true;
    sun.shadow.mapSize.set(1024, 1024);
    sun.shadow.bias = -0.0005;
    Object.assign(sun.shadow.camera, { left: -shadowReach, right: shadowReach, top: shadowReach, bottom: -shadowReach, near: 1, far: sunDistance * 2 });
    sun.shadow.camera.updateProjectionMatrix();
  }
  return sun;
}
